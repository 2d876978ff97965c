using Delve.Engine.Ui;

namespace Delve.Game.Ui.Home;

/// <summary>Shows or hides a mark drawn as an image with parts on it (a glyph, a caption, a key hint).</summary>
internal static class Marks
{
    public static void Show(Image? image, bool on)
    {
        if (image is null)
        {
            return;
        }

        foreach (var part in image.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            part.Enabled = on;
        }
    }
}
