using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>The server's data folder ("Cloud:DataDir", else the per-user data folder), for files kept beside the database.</summary>
public static class ServerDataFolder
{
    public static string Resolve(IServiceProvider services)
    {
        string? configured = services.GetService<IOptions<CloudServerOptions>>()?.Value.DataDir;
        string folder = string.IsNullOrWhiteSpace(configured) ? DataPaths.DataFolder : Path.GetFullPath(configured);
        OwnerOnly.PrepareFolder(folder);
        return folder;
    }

    /// <summary>A path in the data folder, unless it is absolute already.</summary>
    public static string Combine(IServiceProvider services, string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(Resolve(services), path);
}
