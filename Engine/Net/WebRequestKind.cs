namespace Engine.Net;

/// <summary>What a request makes of the body it downloads.</summary>
internal enum WebRequestKind
{
    Data,
    Texture,
    ContentPackage,
}
