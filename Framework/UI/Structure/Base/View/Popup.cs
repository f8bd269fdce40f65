using Engine.Core;

namespace Framework.UI.Structure.Base.View;

/// <summary>A screen floating above the pages: it closes itself and is destroyed once it has faded out.</summary>
public class Popup : Screen
{
    public override void Close() => OnExit();

    public override void Deactivate() => EngineObject.Destroy(SceneObject);
}
