using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>The run scene's own settings: a starting experience bar that holds its values, and sound lighting.</summary>
internal static class RunRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<RunDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var r = file.Data;
            HeroRules.Experience(file, "experience", r.experience, check);
            RenderRules.Check(file, "render", r.render, check);
        }
    }
}
