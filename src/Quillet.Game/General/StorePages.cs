namespace Quillet.Game;

/// <summary>
/// The game's store page: the address the settings give when it is a web address, else the game's
/// own page (QUILLET_STORE_URL, the Quillet server's /store, or the copy shipped with the game).
/// </summary>
public static class StorePages
{
    public const string StoreVariable = "QUILLET_STORE_URL";
    public const string StorePath = "store";

    /// <summary>The game's own store page.</summary>
    public static Uri Own => WebPages.Address(StoreVariable, StorePath);

    /// <summary><paramref name="configured"/> when it is an http(s) address, else <see cref="Own"/>.</summary>
    public static Uri Choose(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured) && Uri.TryCreate(configured.Trim(), UriKind.Absolute, out Uri? address)
            && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp) && address.Host.Length > 0)
        {
            return address;
        }

        return Own;
    }
}
