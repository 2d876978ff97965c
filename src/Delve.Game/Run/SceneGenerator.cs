using System.Numerics;
using Delve.Engine;
using Delve.Engine.Navigation;
using Delve.Game.Progress;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>
/// The floor generator: lays each floor of the chosen dungeon out as a chain of stages, spawns a
/// stage's enemies when it becomes current, keeps the five stages around it active, and steps from
/// stage to stage, floor to floor, and to the dungeon's end.
/// </summary>
public class SceneGenerator : Behaviour
{
    public const string EnvironmentName = "Environment";
    public const string StagePrefix = "Stage";

    /// <summary>
    /// The walkable surface's cell, in world units. Half-unit cells are fine enough for doorways
    /// four units wide, and a rebake of five stages stays small enough to be made and dropped at
    /// every stage change without a full collection. The content check bakes stages at the same size.
    /// </summary>
    public const float NavCellSize = 0.5f;

    public ActiveData? active;
    public int f;
    public int s;
    public List<Stage> stages = [];
    public GameObject? enviroParent;
    public NavSurface? navmesh;

    /// <summary>The last stage of the last floor is done.</summary>
    public event Action? OnFinishDungeon;

    /// <summary>A stage became current, stage 0 of every floor included.</summary>
    public event Action? OnStageChanged;

    /// <summary>A floor was built, the first included.</summary>
    public event Action? OnFloorChanged;

    /// <summary>Enemies of this run's stages killed so far.</summary>
    public int Kills { get; private set; }

    public int FloorIndex => f;

    public int StageIndex => s;

    public int FloorMax => Floors.Length;

    public int StageMax => stages.Count;

    public FloorData[] Floors => active?.dungeon?.floors ?? [];

    public Stage? ActiveStage => s >= 0 && s < stages.Count ? stages[s] : null;

    /// <summary>Lays out floor f, end to start, and makes its stage 0 current.</summary>
    public void BuildFloor()
    {
        var floors = Floors;
        if (f < 0 || f >= floors.Length)
        {
            return;
        }

        var floor = floors[f];
        stages = [];
        if (enviroParent is not null && enviroParent.IsAlive)
        {
            enviroParent.SetActive(false);
            World.Destroy(enviroParent);
        }

        enviroParent = World.CreateObject(EnvironmentName);
        Stage? previous = null;
        for (var i = 0; i < floor.StagesNumber; i++)
        {
            var anchor = previous is null ? Transform : previous.End;
            var template = floor.GetStage(i);
            if (template is null)
            {
                // Checked content always has a stage here; never leave a hole in the chain.
                continue;
            }

            var copy = template.Instantiate(World, anchor.Position, Facing(anchor.Forward), enviroParent.Transform);
            copy.Name = StagePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            stages.Add(copy);
            copy.OnFinish += Next;
            copy.OnKill += CountKill;
            if (i >= 2)
            {
                copy.GameObject.SetActive(false);
            }

            previous = copy;
        }

        SetStage(0);
        ApplyRenderSettings(floor);
        OnFloorChangedHandler();
    }

    /// <summary>The next stage, the next floor, or the end of the dungeon.</summary>
    public void Next()
    {
        if (s < stages.Count - 1)
        {
            SetStage(s + 1);
        }
        else if (f < Floors.Length - 1)
        {
            f++;
            BuildFloor();
        }
        else
        {
            if (active?.dungeon is { } dungeon)
            {
                if (!dungeon.finished)
                {
                    // Home shows what this first finish opened.
                    ControllerStatics.Of(World).firstFinished = dungeon.Id;
                }

                dungeon.finished = true;
            }

            OnFinishDungeonHandler();
        }
    }

    /// <summary>A scene laid out by hand (the arena): its one stage is the whole floor.</summary>
    public void SetActiveStage(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stages = [stage];
        stage.OnKill -= CountKill;
        stage.OnKill += CountKill;
        s = 0;
        OnStageChangedHandler();
    }

    protected override void Awake() => navmesh ??= GetComponent<NavSurface>();

    /// <summary>The turn about the vertical axis that faces this way.</summary>
    private static Quaternion Facing(Vector3 forward) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));

    private void SetStage(int index)
    {
        s = index;
        var stage = ActiveStage;
        var floors = Floors;
        if (stage is not null && f < floors.Length && index < floors[f].StagesNumber)
        {
            var lines = floors[f].GetEnemies(index);
            for (var i = 0; i < lines.Length; i++)
            {
                stage.Spawn(lines[i]);
            }
        }

        UpdateActiveWindow();
        OnStageChangedHandler();
    }

    /// <summary>Only the stages from s − 2 to s + 2 stay active; the walkable surface follows them.</summary>
    private void UpdateActiveWindow()
    {
        if (s < stages.Count - 2)
        {
            stages[s + 2].GameObject.SetActive(true);
        }

        if (s >= 3)
        {
            stages[s - 3].GameObject.SetActive(false);
        }

        navmesh?.BuildNavMesh();
    }

    private void ApplyRenderSettings(FloorData floor)
    {
        SceneManager.CameraBgColor(floor.cameraBg);
        var settings = World.RenderSettings;
        settings.AmbientEquatorColor = floor.equator;
        settings.AmbientSkyColor = floor.sky;
        settings.AmbientGroundColor = floor.ground;
        settings.FogColor = floor.fog;
        settings.FogStartDistance = floor.start;
        settings.FogEndDistance = floor.end;
    }

    private void CountKill(Unit unit) => Kills++;

    private void OnFinishDungeonHandler() => OnFinishDungeon?.Invoke();

    private void OnStageChangedHandler() => OnStageChanged?.Invoke();

    private void OnFloorChangedHandler() => OnFloorChanged?.Invoke();
}
