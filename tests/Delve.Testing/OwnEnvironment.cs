namespace Delve.Testing;

/// <summary>An environment of a test's own: HOME and the XDG folders inside a temporary folder, nothing else set.</summary>
public static class OwnEnvironment
{
    public static Func<string, string?> In(TempFolder home)
    {
        ArgumentNullException.ThrowIfNull(home);
        return name => name switch
        {
            "HOME" => home.Path,
            "XDG_CONFIG_HOME" => home.File("config"),
            "XDG_DATA_HOME" => home.File("data"),
            _ => null,
        };
    }
}
