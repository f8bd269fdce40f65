using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;

namespace Framework.Demo;

/// <summary>The demo's first screen; not cached, so every visit builds it afresh.</summary>
public sealed class FirstDemoPage : Page<PageModel>
{
}
