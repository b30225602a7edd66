/*
 * Ties each switch to a configuration key in the "Cloud" section, so the value of --data-dir
 * reaches CloudServerOptions.DataDir when that section is bound; renaming a property there means
 * changing its key here.
 */
namespace Quillet.Server;

/// <summary>The server's own command-line options, mapped onto settings (--urls is the host's).</summary>
public static class CommandLineSwitches
{
    public static readonly Dictionary<string, string> Map = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "Cloud:DataDir",
        ["--signing-key"] = "Cloud:SigningKey",
        ["--service-key"] = "Cloud:ServiceKey",
        ["--rules"] = "Cloud:RulesFile",
        ["--accounts-file"] = "Cloud:AccountsFile",
        ["--storage"] = "Cloud:Storage",
        ["--connection-string"] = "Cloud:ConnectionString",
        ["--trusted-proxies"] = "Cloud:TrustedProxies",
    };
}
