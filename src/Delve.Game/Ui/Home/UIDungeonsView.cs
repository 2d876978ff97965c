using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>The dungeon panel: the chosen dungeon's name, the arrows, the lock mark and the play button, kept in step with the row.</summary>
public sealed class UIDungeonsView : Behaviour
{
    public Label? DungeonName;
    public DungeonSlider? slider;
    public Image? nextImg;
    public Image? backImg;
    public Image? lockImg;
    public GameObject? plyBtn;

    /// <summary>Under the name: the dungeon's level and how many floors it has.</summary>
    public Label? levelTmp;

    /// <summary>On the dungeon a first finish has just opened, until it is played.</summary>
    public GameObject? newMark;

    /// <summary>The panel and the row show and hide together.</summary>
    public void Show(bool value)
    {
        slider?.GameObject.SetActive(value);
        GameObject.SetActive(value);
    }

    protected override void Awake()
    {
        if (slider is not null)
        {
            // Both live and die with the home scene.
            slider.OnIndexChanged += SetlevelName;
        }
    }

    private void SetlevelName(int index)
    {
        if (slider is null || slider.dungeons.Length == 0)
        {
            return;
        }

        var dungeon = slider.ActiveDungeon;
        if (DungeonName is not null)
        {
            DungeonName.Text = dungeon.DungeonName;
        }

        if (levelTmp is not null)
        {
            levelTmp.Text = LevelText(dungeon.Level, dungeon.Floors.Length);
        }

        newMark?.SetActive(dungeon.Id == HomeManager.NewDungeonId);

        Switch(backImg, index > 0);
        Switch(nextImg, index < slider.MaxIndex);
        Switch(lockImg, dungeon.IsLock);
        plyBtn?.SetActive(!(lockImg?.Enabled ?? dungeon.IsLock));
    }

    /// <summary>"Level 9, 2 floors".</summary>
    public static string LevelText(int level, int floors) =>
        string.Create(System.Globalization.CultureInfo.CurrentCulture, $"Level {level}, {floors} {(floors == 1 ? "floor" : "floors")}");

    /// <summary>An arrow is a button too: hidden, it takes no presses.</summary>
    private static void Switch(Image? image, bool on)
    {
        Marks.Show(image, on);
        if (image?.GetComponent<Button>() is { } button)
        {
            button.Enabled = on;
        }
    }
}
