using Framework.UI.Structure.Base.View;

namespace Framework.Demo;

/// <summary>The demo's popup; its button closes it.</summary>
public sealed class DemoPopup : Popup
{
}
