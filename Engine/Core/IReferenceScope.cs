namespace Engine.Core;

/// <summary>Resolves <c>{ "$ref": "id/Child/Path" }</c> references of one authored file.</summary>
internal interface IReferenceScope
{
    /// <summary>At read time: whether the reference names something that can fill a field of this type.</summary>
    string? Check(string reference, Type fieldType);

    /// <summary>At build time: the live object, transform or component.</summary>
    object? Resolve(string reference, Type fieldType);

    bool Building { get; }
}
