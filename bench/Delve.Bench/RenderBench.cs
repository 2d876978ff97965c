using System.Globalization;
using System.Numerics;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Engine.Storage;
using Delve.Engine.Ui;
using Delve.Game.Scenes;
using Delve.Game.Ui.Run;
using Image = Delve.Engine.Ui.Image;

namespace Delve.Bench;

/// <summary>
/// Window frame times for N low-poly figures with a health bar and a label each plus a HUD, at
/// 540 x 960, through our host; then the run scene of a dungeon with its whole interface (hit
/// numbers, health bars, the HUD, the spell buttons, and the perk window whenever a level-up opens
/// it, which the pilot takes); then the first scene with bare raylib calls, in the same run, as the
/// reference. Needs a display (run it under xvfb-run on a headless machine).
/// </summary>
public static class RenderBench
{
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        var units = BenchOptions.Int(args, "--units", 200);
        var frames = BenchOptions.Int(args, "--frames", 600);
        var dungeon = BenchOptions.Int(args, "--dungeon", 1);
        var world = new World(new WorldOptions { Seed = 7, LogSink = new MemoryLogSink() });
        world.RegisterScene("Bench", w => BuildScene(w, units));
        GameScenes.Register(world);
        // A run that ended would go home, which saves: never into the player's own folder.
        var data = Directory.CreateTempSubdirectory("delve-render-").FullName;
        world.Storage = new GameStorage(data, world.Log);
        using var host = DesktopHost.Open(world, new WindowSettings(), vsync: false, audio: false, Console.Error);
        if (host is null)
        {
            return 1;
        }

        world.LoadScene("Bench");
        var (ours, allocated) = Timed(host, frames);

        // Managed garbage from the measured (steady) frames: the host should make none.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render units={units} allocated_bytes_per_frame={allocated:F1}"));
        var run = MeasureRun(world, host, dungeon, frames);

        var figures = Enumerable.Range(0, units).Select(i => Place(i, units)).ToArray();
        var parts = Parts.Select(p => new ReferenceScene.Part(p.Kind, p.Color, p.Offset, p.Scale)).ToArray();
        var reference = ReferenceScene.Measure(new ReferenceScene.Layout(figures, parts, CameraPosition, CameraTarget, 60f, world.ScreenWidth), Warmup, frames);
        Array.Sort(reference);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render units={units} frames={frames} p50_ms={FrameSample.Percentile(ours, 0.5):F2} p99_ms={FrameSample.Percentile(ours, 0.99):F2} ref_p50_ms={FrameSample.Percentile(reference, 0.5):F2} ref_p99_ms={FrameSample.Percentile(reference, 0.99):F2}"));
        if (run is { } r)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render scene=Game dungeon={dungeon} frames={frames} p50_ms={FrameSample.Percentile(r.Times, 0.5):F2} p99_ms={FrameSample.Percentile(r.Times, 0.99):F2} shapes_max={r.Shapes} perk_windows={r.Windows} allocated_bytes_per_frame={r.Allocated:F1} ref_p50_ms={FrameSample.Percentile(reference, 0.5):F2} ref_p99_ms={FrameSample.Percentile(reference, 0.99):F2}"));
        }

        world.Dispose();
        Directory.Delete(data, recursive: true);
        return run is null ? 1 : 0;
    }

    /// <summary>The run scene of a dungeon with its whole interface, played by the pilot; sorted frame times.</summary>
    private static (double[] Times, int Shapes, int Windows, double Allocated)? MeasureRun(World world, DesktopHost host, int dungeon, int frames)
    {
        if (!GameScene.ChooseDungeon(world, dungeon, out var known))
        {
            Console.Error.WriteLine($"render: there is no dungeon with the id {dungeon}; the dungeons are {known}.");
            return null;
        }

        world.LoadScene(GameScene.Name);
        // The pilot's hand goes over the window's own devices, so its taps are the ones that count.
        host.Hand = new RunPilot();
        int most = 0, windows = 0;
        var open = false;
        var (times, allocated) = Timed(host, frames, () =>
        {
            most = Math.Max(most, world.Rendering.Shapes.Count);
            var shown = UIManager.me?.perks?.IsShown ?? false;
            windows += shown && !open ? 1 : 0;
            open = shown;
        });
        return (times, most, windows, allocated);
    }

    /// <summary>
    /// Warm-up frames, then the measured ones: their times sorted, and the managed bytes a measured
    /// frame allocated. After runs outside the timing, on every frame.
    /// </summary>
    private static (double[] Sorted, double AllocatedPerFrame) Timed(DesktopHost host, int frames, Action? after = null)
    {
        var times = new double[frames];
        var allocated = 0L;
        for (var i = 0; i < Warmup + frames; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var ms = host.TimedFrame(1f / 60f);
            if (i >= Warmup)
            {
                times[i - Warmup] = ms;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }

            after?.Invoke();
        }

        Array.Sort(times);
        return (times, allocated / (double)frames);
    }

    /// <summary>Where unit i stands: rows filling the ground in front of the camera.</summary>
    public static Vector3 Place(int i, int units)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(units * 0.6f));
        var rows = (int)MathF.Ceiling((float)units / columns);
        var x = (i % columns) - ((columns - 1) / 2f);
        var z = i / columns;
        return new Vector3(x * (14f / Math.Max(1, columns - 1)), 0f, 2f + (z * (26f / Math.Max(1, rows - 1))));
    }

    internal static readonly (string Name, ShapeKind Kind, Color Color, Vector3 Offset, Vector3 Scale)[] Parts =
    [
        ("Body", ShapeKind.Capsule, new Color(0.3f, 0.45f, 0.85f), new Vector3(0f, 0.65f, 0f), new Vector3(0.7f, 0.6f, 0.6f)),
        ("Head", ShapeKind.Sphere, new Color(0.95f, 0.8f, 0.65f), new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 0.55f, 0.55f)),
        ("Weapon", ShapeKind.Box, new Color(0.85f, 0.85f, 0.9f), new Vector3(0.5f, 0.9f, 0.2f), new Vector3(0.1f, 1.1f, 0.1f)),
    ];

    internal static readonly Vector3 CameraPosition = new(0f, 14f, -12f);

    internal static readonly Vector3 CameraTarget = new(0f, 0f, 12f);

    private static void BuildScene(World world, int units)
    {
        world.RenderSettings.Fog = true;
        world.RenderSettings.FogStartDistance = 20f;
        world.RenderSettings.FogEndDistance = 60f;
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        world.CreateObject("Ground").AddComponent<ShapeRenderer>()
            .Add(ShapeKind.Plane, new Color(0.3f, 0.4f, 0.3f), new Vector3(0f, 0f, 15f), new Vector3(40f, 1f, 50f));

        var canvasObject = world.CreateObject("Huds");
        canvasObject.AddComponent<Canvas>();
        for (var i = 0; i < units; i++)
        {
            var root = world.CreateObject("Unit " + i);
            root.Transform.Position = Place(i, units);
            root.Transform.Rotate(Vector3.UnitY, i * 37f);
            root.AddComponent<Wander>().Phase = i;
            foreach (var (name, kind, color, offset, scale) in Parts)
            {
                var part = world.CreateObject(name, root.Transform);
                part.Transform.LocalPosition = offset;
                part.AddComponent<ShapeRenderer>().Add(kind, color, Vector3.Zero, scale);
            }

            var bar = world.CreateObject("Bar", canvasObject.Transform);
            bar.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(90f, 14f));
            bar.AddComponent<Image>().Color = new Color(0.1f, 0.05f, 0.05f);
            var fill = world.CreateObject("Fill", bar.Transform);
            fill.AddComponent<RectTransform>().Stretch(2f);
            var image = fill.AddComponent<Image>();
            image.Color = new Color(0.85f, 0.2f, 0.2f);
            image.FillMethod = FillMethod.Horizontal;
            var text = world.CreateObject("Text", bar.Transform);
            text.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(90f, 26f));
            var label = text.AddComponent<Label>();
            label.FontSize = 24f;
            label.WordWrap = false;
            var follow = bar.AddComponent<BarFollow>();
            follow.Target = root.Transform;
            follow.Fill = image;
            follow.Text = label;
            follow.Seed = i;
        }

        BuildHud(world);
    }

    private static void BuildHud(World world)
    {
        var hud = world.CreateObject("Hud");
        hud.AddComponent<Canvas>().SortOrder = 1;
        hud.AddComponent<RectTransform>().Stretch();
        Widget(world, hud.Transform, new ScreenRect(40f, 1820f, 1000f, 50f), new Color(0.1f, 0.1f, 0.15f));
        Widget(world, hud.Transform, new ScreenRect(40f, 1820f, 620f, 50f), new Color(0.3f, 0.8f, 0.4f));
        for (var i = 0; i < 4; i++)
        {
            var rect = new ScreenRect(60f + (i * 250f), 60f, 200f, 200f);
            Widget(world, hud.Transform, rect, new Color(0.3f, 0.35f, 0.6f));
            var cd = Widget(world, hud.Transform, rect, new Color(0f, 0f, 0f, 0.6f));
            cd.FillMethod = FillMethod.Radial360;
            cd.FillAmount = 0.2f + (i * 0.2f);
            var name = world.CreateObject("Name", hud.Transform);
            name.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y - 40f), new Vector2(200f, 36f));
            name.AddComponent<Label>().Text = "Spell " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static Image Widget(World world, Transform parent, ScreenRect rect, Color color)
    {
        var o = world.CreateObject("Widget", parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Turns a figure in place, as fighting units keep turning to targets.</summary>
    private sealed class Wander : Behaviour
    {
        public int Phase { get; set; }

        protected override void Update() => Transform.Rotate(Vector3.UnitY, 40f * World.Time.DeltaTime * ((Phase % 3) - 1));
    }

    /// <summary>Hangs a bar over its unit, as the health bars do, with a health figure that changes now and then.</summary>
    private sealed class BarFollow : Behaviour
    {
        private RectTransform? rect;
        private int shown = -1;

        public Transform? Target { get; set; }

        public Image? Fill { get; set; }

        public Label? Text { get; set; }

        public int Seed { get; set; }

        protected override void Awake() => rect = GetComponent<RectTransform>();

        protected override void Update()
        {
            if (Target is null || rect is null || Camera.Main is not { } cam)
            {
                return;
            }

            var p = cam.WorldToScreenPoint(Target.Position + new Vector3(0f, 2.2f, 0f));
            rect.Position = new Vector2(p.X, p.Y);
            var health = 50 + (int)(50 * MathF.Sin((World.Time.Time * 0.5f) + Seed));
            Fill!.FillAmount = health / 100f;
            if (health != shown)
            {
                shown = health;
                Text!.Text = Numbers[health];
            }
        }

        private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    }
}
