using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Net;
using Engine.Rendering;

namespace Framework.Networking;

/// <summary>
/// Downloads one resource by URL with an HTTP GET and hands it to a callback, from any code: each download is a
/// task on the shared scheduler. The callback runs exactly once, on the main thread and on a later frame, with
/// the content or, after the line "Request error [url, reason]" is logged, with none. Limits on time and size
/// are those of <see cref="WebRequest"/>.
/// </summary>
public static class Network
{
    /// <summary>The body as text.</summary>
    public static void Request(string url, Action<string?> response) =>
        Start(LoadText(url, response ?? throw new ArgumentNullException(nameof(response))));

    /// <summary>The body decoded as an image.</summary>
    public static void Request(string url, Action<Texture?> response) =>
        Start(LoadTexture(url, response ?? throw new ArgumentNullException(nameof(response))));

    /// <summary>The body read as a content package.</summary>
    public static void Request(string url, Action<ContentPackage?> response) =>
        Start(LoadAssetBundle(url, response ?? throw new ArgumentNullException(nameof(response))));

    private static void Start(IEnumerator routine) => Tasking.Task.Create(routine).Start();

    private static IEnumerator LoadText(string url, Action<string?> response) =>
        Load(WebRequest.Get(url), static r => r.Text, response);

    private static IEnumerator LoadTexture(string url, Action<Texture?> response) =>
        Load(WebRequest.GetTexture(url), static r => r.Texture, response);

    private static IEnumerator LoadAssetBundle(string url, Action<ContentPackage?> response) =>
        Load(WebRequest.GetContentPackage(url), static r => r.ContentPackage, response);

    private static IEnumerator Load<T>(WebRequest request, Func<WebRequest, T?> content, Action<T?> response) where T : class
    {
        using (request)
        {
            yield return request.Send();
            if (request.Result != WebRequestResult.Success)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Request error [{0}, {1}]", request.Url, request.Error));
                response(null);
            }
            else
            {
                response(content(request));
            }
        }
    }
}
