using Engine.Core;

namespace Framework.UI.Structure.Base.View;

/// <summary>A screen with a model asset set on it.</summary>
public abstract class Page<T> : Screen where T : class
{
    [Authored] private T? _model = null;

    public T? Model => _model;
}
