/*
 * Normalizes a database URL into matching HTTP and WebSocket addresses and derives a short tag
 * from the HTTP one, so ws and http spellings of one server share a tag.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quillet.Cloud;

/// <summary>A Quillet server's addresses from one database URL (http, https, ws or wss).</summary>
public sealed record ServerAddress(Uri HttpBase, Uri WebSocketUri, string FileTag)
{
    public const string ConnectPath = "v1/connect";

    public static ServerAddress Parse(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https" or "ws" or "wss") || string.IsNullOrEmpty(uri.Host))
        {
            throw new CloudException(CloudErrorCode.BadRequest, $"the database URL \"{url}\" is not an http://, https://, ws:// or wss:// address");
        }

        bool secure = uri.Scheme is "https" or "wss";
        string authority = uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port;
        // Paths "/db" and "/db/" both become "/db/", and a bare host gives "/".
        string basePath = uri.AbsolutePath.TrimEnd('/') + "/";
        Uri http = new((secure ? "https://" : "http://") + authority + basePath);
        Uri ws = new((secure ? "wss://" : "ws://") + authority + basePath + ConnectPath);
        // Keeps 12 hex digits, the first 6 bytes of the hash; any change to the normalization
        // above changes the tag.
        string tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(http.ToString())))[..12].ToLowerInvariant();
        return new ServerAddress(http, ws, tag);
    }
}
