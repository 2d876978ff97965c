using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>The run scene's own settings: a starting experience bar, a camera that sees the player, music that plays.</summary>
internal static class RunRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<RunDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var r = file.Data;
            HeroRules.Experience(file, "experience", r.experience, check);
            var c = r.camera;
            VisualRules.Positive(file, "camera.height", c.height, check);
            RuleText.NotNegative(file, "camera.distance", c.distance, check);
            if (c.fieldOfView is <= 10f or >= 120f)
            {
                check.Report(file, "camera.fieldOfView", $"'camera.fieldOfView' must lie between 10 and 120 degrees, but is {RuleText.Number(c.fieldOfView)}.");
            }

            VisualRules.Positive(file, "camera.speed", c.speed, check);
            VisualRules.Positive(file, "camera.forwardSpd", c.forwardSpd, check);
            RuleText.NotNegative(file, "camera.forwardScale", c.forwardScale, check);
            for (var i = 0; i < r.music.Count; i++)
            {
                VisualRules.Synth(file, JsonPaths.Element("music", i), r.music[i], check);
            }
        }
    }
}
