using Engine.Core;
using Engine.Rendering;

namespace Engine.Net;

/// <summary>What a worker found for one request, handed whole to the main thread.</summary>
internal sealed record WebResponse(
    WebRequestResult Result,
    long Code,
    string? Error,
    byte[]? Data = null,
    string? Charset = null,
    Texture? Texture = null,
    ContentPackage? Package = null)
{
    public static WebResponse Failed(WebRequestResult result, long code, string error) => new(result, code, error);
}
