namespace Quillet.Server;

/// <summary>The game's own web pages: how to play (/help), the privacy policy (/privacy) and the store page (/store).</summary>
public static class PageEndpoints
{
    /// <summary>Each route and the shipped file it serves, from the "pages" folder beside the server.</summary>
    public static readonly IReadOnlyDictionary<string, string> Pages = new Dictionary<string, string>
    {
        ["/help"] = "help.html",
        ["/privacy"] = "privacy.html",
        ["/store"] = "store.html",
    };

    public static IEndpointRouteBuilder MapGamePages(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        string folder = Path.Combine(AppContext.BaseDirectory, "pages");
        foreach ((string route, string file) in Pages)
        {
            string path = Path.Combine(folder, file);
            app.MapGet(route, () => File.Exists(path)
                ? Results.File(path, "text/html; charset=utf-8")
                : Results.NotFound());
        }

        return app;
    }
}
