namespace Engine.Core;

/// <summary>
/// A component that cannot work without another on the same scene object; the reader refuses authored data that
/// leaves it out, so the fault is reported with its file and place instead of by the component's init hook.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type component) => Component = component;

    public Type Component { get; }
}
