/*
 * Checks that ReflectionUtility finds fields, properties and methods across a whole class
 * hierarchy, private and static ones included. Root, Middle and Leaf form a three-level chain
 * whose members exist purely to be looked up. Fields and properties are listed from the root class
 * down, and a lookup by name takes the first match in that order.
 */
using System.Reflection;
using Framework.Utils;

namespace Framework.Tests.Utils;

public sealed class ReflectionUtilityTests
{
#pragma warning disable CS0169, CS0414, CS0649 // members exist to be found
    private class Root
    {
        private int _shared = 1;
        public static int Counter;
        public int RootValue { get; set; }
        private void Hidden() { }
        public void Visible() { }
    }

    private class Middle : Root
    {
        protected string? _name;
        private static readonly int Limit;
    }

    private sealed class Leaf : Middle
    {
        /// <summary>
        /// A separate field from the private one of the same name in Root; a Leaf object holds
        /// both.
        /// </summary>
        private int _shared = 2;
        public int LeafValue { get; set; }
        public static void Make() { }
    }
#pragma warning restore CS0169, CS0414, CS0649

    [Fact]
    public void FieldsComeRootClassFirstInDeclarationOrder()
    {
        // The filter drops the backing fields of the auto-properties, whose names contain '<'.
        string[] names = ReflectionUtility.GetAllFields(new Leaf(), f => !f.Name.Contains('<')).Select(f => f.Name).ToArray();
        Assert.Equal(new[] { "_shared", "Counter", "_name", "Limit", "_shared" }, names);
    }

    [Fact]
    public void SameNamedFieldResolvesToTheRootClass()
    {
        FieldInfo? field = ReflectionUtility.GetField(new Leaf(), "_shared");
        // Root is searched first, so its field hides the one in Leaf when asked for by name. The
        // name must also match in case.
        Assert.Equal(typeof(Root), field?.DeclaringType);
        Assert.Null(ReflectionUtility.GetField(new Leaf(), "_Shared"));
    }

    [Fact]
    public void PropertiesWalkTheSameChain()
    {
        Assert.Equal(new[] { "RootValue", "LeafValue" }, ReflectionUtility.GetAllProperties(new Leaf(), _ => true).Select(p => p.Name));
        Assert.Equal(typeof(Leaf), ReflectionUtility.GetProperty(new Leaf(), "LeafValue")?.DeclaringType);
    }

    [Fact]
    public void MethodsIncludeInheritedOnes()
    {
        Assert.NotNull(ReflectionUtility.GetMethod(new Leaf(), "Visible"));
        Assert.NotNull(ReflectionUtility.GetMethod(new Leaf(), "Make"));
        Assert.NotNull(ReflectionUtility.GetMethod(new Leaf(), "ToString"));
        Assert.Null(ReflectionUtility.GetMethod(new Leaf(), "Missing"));
    }

    [Fact]
    public void EnumerationIsLazy()
    {
        int asked = 0;
        using IEnumerator<FieldInfo> fields = ReflectionUtility.GetAllFields(new Leaf(), _ => { asked++; return true; }).GetEnumerator();
        // Nothing is inspected until the first MoveNext, which stops as soon as one field is
        // accepted.
        Assert.Equal(0, asked);
        fields.MoveNext();
        Assert.Equal(1, asked);
    }
}
