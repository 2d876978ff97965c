/*
 * Builds what a dungeon run draws on: stage and pickup templates, music, floors and dungeons.
 * BuildRun works from the bottom up, because floors look up their stages and dungeons look up
 * their floors. Templates.Units and Assets.Account must be filled before it starts, since stages
 * and floors resolve units by id and coins keep the account. An id that resolves to nothing does
 * not stop the build: depending on the place, it is dropped or leaves a null.
 */
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Audio;
using Delve.Game.Content.Data;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    public const string FloorName = "Floor";
    public const string StructureName = "Structure";

    /// <summary>The run scene's own settings; built-in ones when the content has none.</summary>
    public RunDto RunSettings => Source.Single(ContentKinds.Run)?.Data ?? DefaultRun;

    /// <summary>
    /// One static instance serves every GameContent that has no run content, so treat it as
    /// read-only.
    /// </summary>
    internal static RunDto DefaultRun { get; } = new()
    {
        experience = new ExperienceDto { xp = new FloatBarDto { min = 0f, max = 101f, value = 0f }, level = new IntBarDto { min = 0, max = 100, value = 0 } },
        camera = new CameraRigDto { height = 14f, distance = 9f, fieldOfView = 50f, speed = 4f, forwardSpd = 2f, forwardScale = 0.6f },
        render = new RenderDto { fog = true },
    };

    private void BuildRun()
    {
        var stages = new Dictionary<StageId, Template<Stage>>();
        foreach (var file in Source.Files(ContentKinds.Stages))
        {
            // The first stage with an id wins; a later one is still built, then discarded.
            stages.TryAdd(file.Data.id, StageTemplate(file.Data));
        }

        // Floor reads Templates.Stages, so this assignment has to come before the floors are
        // built.
        Templates.Stages = stages;
        foreach (var file in Source.Files(ContentKinds.Pickups))
        {
            var template = PickupTemplate(file.Data, Assets.Account);
            switch (file.Data.kind)
            {
                case ePickupKind.Coin:
                    // Each kind keeps its first pickup in file order, and a template already set
                    // is not replaced.
                    Templates.Coin ??= template;
                    break;
                case ePickupKind.Xp:
                    Templates.Xp ??= template;
                    break;
                case ePickupKind.Heart:
                    Templates.Heart ??= template;
                    break;
            }
        }

        Templates.Music = Music(RunSettings.music);
        var floors = new Dictionary<FloorId, FloorData>();
        foreach (var file in Source.Files(ContentKinds.Floors))
        {
            floors.TryAdd(file.Data.id, Floor(file.Data));
        }

        var dungeons = new List<DungeonData>();
        foreach (var file in Source.Files(ContentKinds.Dungeons))
        {
            var d = file.Data;
            dungeons.Add(new DungeonData
            {
                id = d.id.Value,
                dungeonName = d.dungeonName,
                level = d.level,
                finished = d.finished,
                floors = [.. d.floors.Select(id => floors.GetValueOrDefault(id)).OfType<FloorData>()],
            });
        }

        // The sort is stable, so dungeons with equal ids stay in file order and Dungeon(id) finds
        // the first of them.
        Assets.Dungeons = [.. dungeons.OrderBy(static d => d.id)];
        // Without a dungeon 0 the lowest id is taken: from dungeons 3 and 1, the active one is 1.
        // With no dungeons it is null.
        Assets.Active.dungeon = Assets.Dungeon(0) ?? Assets.Dungeons.FirstOrDefault();
    }

    /// <summary>
    /// Unknown ids in randomStages are dropped, so that list holds real templates only. A fixed
    /// slot keeps its place even when its stage is absent or unknown, with a null stage, and a
    /// spawn entry with an unknown unit keeps its min and max beside a null unit. Code that reads
    /// these must allow for the nulls.
    /// </summary>
    private FloorData Floor(FloorDto f) => new()
    {
        name = f.name,
        cameraBg = TemplateParts.Colour(f.cameraBg),
        sky = TemplateParts.Colour(f.sky),
        equator = TemplateParts.Colour(f.equator),
        ground = TemplateParts.Colour(f.ground),
        fog = TemplateParts.Colour(f.fog),
        start = f.start,
        end = f.end,
        randomStages = [.. f.randomStages.Select(id => Templates.Stages.GetValueOrDefault(id)).OfType<Template<Stage>>()],
        stages = [.. f.stages.Select(slot => new StageData
        {
            stage = slot.stage is { } id ? Templates.Stages.GetValueOrDefault(id) : null,
            units = [.. slot.units.Select(u => new UnitSpawnData { unit = UnitOrNone(u.unit), min = u.min, max = u.max })],
        })],
    };

    /// <summary>
    /// A linear search that takes the first template with the id, or null.
    /// </summary>
    private Template<Unit>? UnitOrNone(UnitId id) => Templates.Units.FirstOrDefault(u => u.Id == id)?.Template;

    private Template<Stage> StageTemplate(StageDto s)
    {
        // Placements of unknown units are left out, which is what makes the ! valid. The query is
        // lazy: units are looked up when the blueprint enumerates it, not on this line.
        var placed = s.placed.Select(p => (Template: UnitOrNone(p.unit), p.position, p.yaw)).Where(static p => p.Template is not null).Select(static p => (p.Template!, p.position, p.yaw));
        var blueprint = new StageBlueprint(s, placed);
        return new Template<Stage>(s.name, blueprint.Build);
    }

    /// <summary>
    /// Clips, model and sounds are prepared once and shared by all pickups the template builds; the
    /// callback makes only the ClipPlayer and the pickup itself. Coins hold the account passed in
    /// here, so putting another object in Assets.Account later would not reach them.
    /// </summary>
    private static Template<PickAble> PickupTemplate(PickupDto p, AccountData account)
    {
        var clips = p.drops.Select(static d => TemplateParts.Clip(d)).ToList();
        var model = ModelParts.From(p.model);
        var dropSound = SoundClip.FromSynth(p.dropSound.ToDescription());
        var pickSound = SoundClip.FromSynth(p.pickSound.ToDescription());
        return new Template<PickAble>(p.name, root =>
        {
            model.Build(root);
            var player = root.AddComponent(new ClipPlayer { Clips = clips });
            // Heart is the fallback for any kind other than Coin and Xp.
            PickAble pickup = p.kind switch
            {
                ePickupKind.Coin => new Coin { data = account },
                ePickupKind.Xp => new Xp(),
                _ => new Heart(),
            };
            // The fields are filled before AddComponent, so the pickup is complete when it joins
            // the object.
            pickup.amount = p.amount;
            pickup.anim = player;
            pickup.dropSound = dropSound;
            pickup.pickSound = pickSound;
            root.AddComponent(pickup);
        });
    }

    /// <summary>The notes one after another, as one clip.</summary>
    private static SoundClip? Music(List<SynthDto> notes) =>
        notes.Count == 0 ? null : SoundClip.Concat("music", [.. notes.Select(static n => SoundClip.FromSynth(n.ToDescription()))]);
}
