namespace Delve.Game.Content;

/// <summary>Where the shipped content is: the build copies content/ next to the program.</summary>
public static class ContentFolder
{
    public static string Default => Path.Combine(AppContext.BaseDirectory, "content");
}
