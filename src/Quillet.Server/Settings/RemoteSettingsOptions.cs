namespace Quillet.Server;

/// <summary>Settings of the remote-settings endpoint (section "RemoteSettings").</summary>
public sealed class RemoteSettingsOptions
{
    public const string SectionName = "RemoteSettings";

    /// <summary>Folder of the operator's files, one "&lt;environment id&gt;.json" each; relative paths are inside the data folder.</summary>
    public string Folder { get; set; } = "remote-settings";
}
