using Engine.Core;

namespace Framework.BoundEvents;

/// <summary>
/// One authored callback of a bound event: a public method, by name, of a component type, by name, on a target scene
/// object of the same file (<c>{"Target": {"$ref": "id"}, "Component": "Type", "Method": "Name"}</c>); with an
/// <c>"Argument"</c> the method gets that constant instead of the event's value.
/// </summary>
public sealed class BoundCall : AuthoredCall
{
}
