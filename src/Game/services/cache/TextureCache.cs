using System.Collections;
using Zephrane.Engine;

namespace Tarvex.Cache;

/// <summary>Caches downloaded images: ".jpg" URLs of opaque textures as JPEG, everything else as PNG.</summary>
public sealed class TextureCache : AbstractCache<TextureImage>
{
    private static readonly HttpClient Http = Drom.Backend.HttpClients.Create(TimeSpan.FromSeconds(30));

    public override event Action<string, TextureImage>? EventFileDownloaded;

    public override string PathToCache => PersistentDataPath + "/Cache/Textures/" + CacheName + "/";

    public override void AddToCache(string url, TextureImage texture, string expireDate)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(texture);
        var extension = url.Length >= 5 ? url[^3..] : string.Empty;
        var jpeg = extension == "jpg" && texture.Format is TextureFormat.ARGB32 or TextureFormat.RGB24;
        AddToCache(url, jpeg ? texture.EncodeToJPG() : texture.EncodeToPNG(), expireDate);
    }

    public override IEnumerator DownloadAndCache(string url, string expireDate)
    {
        var download = DownloadAsync(url);
        yield return download;
        var (bytes, error) = download.Result;
        if (bytes is null)
        {
            Log.Error(error, this);
            yield break;
        }
        var texture = ObjectFromBytes(bytes);
        AddToCache(url, texture, expireDate);
        EventFileDownloaded?.Invoke(url, texture);
    }

    /// <summary>A 32-bit ARGB texture without mipmaps, sized by the image it is loaded from.</summary>
    public override TextureImage ObjectFromBytes(byte[] bytes)
    {
        var texture = new TextureImage(2, 2, TextureFormat.ARGB32, mipChain: false);
        texture.LoadImage(bytes);
        texture.Apply();
        return texture;
    }

    private static async Task<(byte[]? Bytes, string Error)> DownloadAsync(string url)
    {
        try
        {
            using var response = await Http.GetAsync(url);
            if (!response.IsSuccessStatusCode) return (null, "HTTP/" + response.Version.ToString(2) + " " + (int)response.StatusCode + " " + response.ReasonPhrase);
            return (await response.Content.ReadAsByteArrayAsync(), string.Empty);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }
}
