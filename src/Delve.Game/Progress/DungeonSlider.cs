using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using SaveRecord = Delve.Game.Progress.SaveData;

namespace Delve.Game.Progress;

/// <summary>
/// The home scene's row of dungeons. Dragging or tapping picks the next or previous one, the row
/// glides until it is centred, and the choice goes into the shared chosen-dungeon asset. The row
/// also keeps which dungeons are finished and which are open, and saves and loads that.
/// </summary>
public sealed class DungeonSlider : Behaviour
{
    public int xDist = 15;
    public float speed = 6f;
    public Transform? slider;
    public ActiveData active = new();
    public bool draging;
    public int index;
    public float zCam;
    public float offsetX;
    public float offsetM;
    public float mouseDist;
    public Camera? cam;
    public Vector3 goalPos;
    public Dungeon[] dungeons = [];
    private readonly Dictionary<int, Dungeon> dataBase = [];

    public event Action<int>? OnIndexChanged;

    public int Index
    {
        get => index;
        set => SetIndex(value);
    }

    public int MaxIndex => dungeons.Length - 1;

    public Dungeon ActiveDungeon => dungeons[index];

    public Dungeon TutorialDungeon => dungeons[0];

    /// <summary>A drag on the row began: the row follows the pointer from here.</summary>
    public void StartDrag() => StartDrag(World.Pointer.Position.X);

    /// <summary>A drag that began at that screen x: a flick moved and let go in one frame starts where it was pressed.</summary>
    public void StartDrag(float screenX)
    {
        draging = true;
        Enabled = true;
        offsetX = Row.Position.X;
        offsetM = PointerWorldX(screenX);
    }

    /// <summary>The pointer came up: after a drag, a long enough pull moves one dungeon; a tap picks by the screen half.</summary>
    public void MouseUp()
    {
        if (draging)
        {
            // The release's own place counts, though the row has not followed it yet this frame.
            Follow();
            var t = xDist / 10;
            if (mouseDist < -t)
            {
                SetIndex(index + 1);
            }
            else if (mouseDist > t)
            {
                SetIndex(index - 1);
            }

            draging = false;
            return;
        }

        SetIndex(World.Pointer.Position.X > World.ScreenWidth / 2 ? index + 1 : index - 1);
    }

    /// <summary>The selected position and the leading run of finished dungeons.</summary>
    public void SaveData(SaveRecord save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.activeDungeonId = index;
        var finished = new List<SDungeon>();
        foreach (var d in dungeons)
        {
            if (!d.Finished)
            {
                break;
            }

            finished.Add(new SDungeon(d));
        }

        save.finishedDungeons = [.. finished];
    }

    /// <summary>Marks the saved finished dungeons, opens the leading finished ones and the next, and selects the saved one.</summary>
    public void LoadData(SaveRecord? save)
    {
        if (dungeons.Length == 0)
        {
            return;
        }

        TutorialDungeon.Unlock();
        if (save?.finishedDungeons is { } records)
        {
            foreach (var record in records)
            {
                if (dataBase.TryGetValue(record.id, out var d))
                {
                    d.SetFinish(true);
                }
                else
                {
                    // A dungeon dropped from the content since the save: the rest still loads.
                    World.Log.Warning($"The save names finished dungeon {record.id}, which the row does not have; it is skipped.");
                }
            }
        }

        for (var i = 0; i < dungeons.Length && dungeons[i].Finished; i++)
        {
            dungeons[i].Unlock();
            if (i + 1 < dungeons.Length)
            {
                dungeons[i + 1].Unlock();
            }
        }

        SetIndex(save?.activeDungeonId ?? 0);
    }

    protected override void Awake()
    {
        dungeons = GetComponentsInChildren<Dungeon>();
        foreach (var d in dungeons)
        {
            if (!dataBase.TryAdd(d.Id, d))
            {
                World.Log.Warning($"Two dungeons of the row share the id {d.Id}; the save can name only the first.");
            }
        }

        cam = Camera.Main;
        zCam = cam is null ? 0f : -cam.Transform.Position.Z;
        for (var i = 0; i < dungeons.Length; i++)
        {
            dungeons[i].Transform.Position = new Vector3(i * xDist, 0f, 0f);
        }
    }

    protected override void Update()
    {
        if (draging)
        {
            Follow();
        }
        else
        {
            LerpToIndex();
        }
    }

    /// <summary>A drag ends when its panel hides: the pointer's release goes elsewhere, and the row glides back when shown.</summary>
    protected override void OnDisable() => draging = false;

    private Transform Row => slider ?? Transform;

    private void Follow()
    {
        mouseDist = PointerWorldX(World.Pointer.Position.X) - offsetM;
        goalPos.X = offsetX + mouseDist;
        Row.Position = goalPos;
    }

    /// <summary>Puts the row at a dungeon at once, without a glide: where a glide to another begins.</summary>
    public void JumpTo(int value)
    {
        if (dungeons.Length == 0)
        {
            return;
        }

        var row = Row;
        row.Position = new Vector3(xDist * -Math.Clamp(value, 0, dungeons.Length - 1), 0f, 0f);
        SetIndex(value);
    }

    private void SetIndex(int value)
    {
        if (dungeons.Length == 0)
        {
            return;
        }

        index = Math.Clamp(value, 0, dungeons.Length - 1);
        Enabled = true;
        active.dungeon = dungeons[index].Data;
        OnIndexChanged?.Invoke(index);
    }

    private void LerpToIndex()
    {
        goalPos.X = xDist * -index;
        var row = Row;
        if (MathF.Abs(row.Position.X - goalPos.X) < 0.05f)
        {
            row.Position = goalPos;
            Enabled = false;
            return;
        }

        var t = Math.Clamp(World.Time.DeltaTime * speed, 0f, 1f);
        row.Position = Vector3.Lerp(row.Position, goalPos, t);
    }

    /// <summary>The world x under a screen x, at the row's depth, on the screen's middle line.</summary>
    private float PointerWorldX(float screenX)
    {
        cam ??= Camera.Main;
        if (cam is null)
        {
            return 0f;
        }

        var screen = new Vector3(screenX, World.ScreenHeight / 2, zCam);
        return cam.ScreenToWorldPoint(screen).X;
    }
}
