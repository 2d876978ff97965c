/*
 * Fills a world with a fixed demonstration scene through one entry point, Build, which sets
 * lighting, fog and camera, then adds the 3D objects and finally the interface. The scene is only
 * assembled here: spinning, rippling, pulsing, clicks and pausing come from behaviours attached
 * along the way, which act as the world runs. Small helpers create one part, image or label and
 * return it, so the caller can adjust it further. The public colours, rectangles and points share
 * their values with the building code, so whatever compares against them follows a layout change.
 * Nothing is remembered between calls.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;

namespace Delve.Desktop.Showcase;

/// <summary>
/// A scene that shows everything the host draws and plays: lit shapes and their fogged copies
/// far behind, a posed figure, a particle fountain, a beam, bars with horizontal, vertical and
/// radial fills, icons, labels and a button that counts clicks. It opens until the game's own
/// start scene exists, and it is what the window test photographs.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The camera's background: what shows in the sky.</summary>
    public static readonly Color Background = new(0.16f, 0.2f, 0.36f);

    /// <summary>
    /// Differs from Background, so a shape deep in the fog still stands out from the sky instead of
    /// melting into it.
    /// </summary>
    public static readonly Color FogColor = new(0.3f, 0.33f, 0.42f);

    /// <summary>The health bar: its frame in logical pixels and its fixed fill.</summary>
    public static readonly ScreenRect HealthBarRect = new(60f, 470f, 560f, 50f);

    /// <summary>
    /// Share of the bar's width that is filled: 0.6 of 560 is 336, which puts the edge between fill
    /// and back at x = 60 + 336 = 396.
    /// </summary>
    public const float HealthFill = 0.6f;

    public static readonly Color HealthColor = new(0.85f, 0.18f, 0.2f);

    public static readonly Color HealthBackColor = new(0.12f, 0.08f, 0.1f);

    /// <summary>Centre of the front face of the near box and of its far copy.</summary>
    public static readonly Vector3 NearBoxFront = new(0f, 0.8f, NearRow - (ShapeSize / 2f));

    /// <summary>
    /// x is 0 because the box is the middle one of five shapes, and z is the row minus half a
    /// shape: 30 - 0.8 = 29.2, against 4.2 for the near box. Reordering the shapes or changing
    /// their spacing must keep the box at x = 0.
    /// </summary>
    public static readonly Vector3 FarBoxFront = new(0f, 0.8f, FarRow - (ShapeSize / 2f));

    public static readonly ScreenRect ButtonRect = new(740f, 60f, 300f, 100f);

    /// <summary>The wrapped note beside the bars, where the window tests read the text.</summary>
    public static readonly ScreenRect NoteRect = new(740f, 250f, 300f, 280f);

    private const float NearRow = 5f;
    private const float FarRow = 30f;
    private const float ShapeSize = 1.6f;

    /// <summary>
    /// A null world throws before anything is changed. The render settings are overwritten and
    /// objects are added without looking for earlier ones, so a second call on the same world would
    /// add a second camera, canvas and controller.
    /// </summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.RenderSettings;
        settings.AmbientSkyColor = new Color(0.62f, 0.66f, 0.78f);
        settings.AmbientEquatorColor = new Color(0.45f, 0.43f, 0.45f);
        settings.AmbientGroundColor = new Color(0.22f, 0.18f, 0.14f);
        // Normalised because the raw vector is about 1.23 long; only its direction is meant to
        // count.
        settings.LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        settings.LightColor = new Color(0.7f, 0.67f, 0.58f);
        settings.Fog = true;
        settings.FogColor = FogColor;
        // The camera stands at z = -10 and height 5, so the near row is about 15.6 away, just past
        // the start of the fog, and the far row about 40, well inside it. Moving the camera or a
        // row shifts this contrast.
        settings.FogStartDistance = 12f;
        settings.FogEndDistance = 50f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5f, -10f);
        // LookAt works from the current position, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 8f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.FieldOfView = 60f;

        BuildWorld(world);
        BuildInterface(world);
    }

    private static void BuildWorld(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 35f);
        ground.AddComponent<ShapeRenderer>().Add(ShapeKind.Plane, new Color(0.3f, 0.42f, 0.3f), Vector3.Zero, new Vector3(40f, 1f, 90f));

        // The same five shapes twice: near and lit, then far enough back for the fog to take them.
        var shapes = new (ShapeKind Kind, Color Color)[]
        {
            (ShapeKind.Sphere, new Color(0.35f, 0.6f, 0.95f)),
            (ShapeKind.Capsule, new Color(0.4f, 0.85f, 0.45f)),
            (ShapeKind.Box, new Color(0.95f, 0.75f, 0.3f)),
            (ShapeKind.Cylinder, new Color(0.8f, 0.4f, 0.85f)),
            (ShapeKind.Cone, new Color(0.95f, 0.45f, 0.35f)),
        };
        foreach (var z in new[] { NearRow, FarRow })
        {
            for (var i = 0; i < shapes.Length; i++)
            {
                var (kind, color) = shapes[i];
                // The exact float comparison holds because z comes straight from the same
                // constants, with no arithmetic in between. The prefix keeps the names of the two
                // rows apart, such as "Box" and "Far Box".
                var o = world.CreateObject(z == NearRow ? kind.ToString() : "Far " + kind);
                // Capsules and cylinders get half the Y scale, 0.8 instead of 1.6, which suits
                // meshes twice as tall as they are wide. The centre height below stays the same
                // for all five shapes.
                var height = kind is ShapeKind.Capsule or ShapeKind.Cylinder ? ShapeSize / 2f : ShapeSize;
                // Centres the row on x = 0: the five shapes stand at -3.4, -1.7, 0, 1.7 and 3.4.
                // The 2 is the middle index, so it must change if the number of shapes does.
                o.Transform.Position = new Vector3((i - 2) * 1.7f, ShapeSize / 2f, z);
                o.AddComponent<ShapeRenderer>().Add(kind, color, Vector3.Zero, new Vector3(ShapeSize, height, ShapeSize));
            }
        }

        // A spell's soft glow on the ground and a ward's soft bubble: see-through, without hard edges.
        world.CreateObject("Glow").AddComponent<ShapeRenderer>().Add(ShapeKind.SoftDisc, new Color(0.4f, 1f, 0.3f, 0.7f), new Vector3(2.4f, 0.03f, 1.5f), new Vector3(2.6f, 1f, 2.6f));
        world.CreateObject("Ward").AddComponent<ShapeRenderer>().Add(ShapeKind.SoftSphere, new Color(0.4f, 0.8f, 1f, 0.45f), new Vector3(2.4f, 1f, 1.5f), new Vector3(2f, 2f, 2f));

        var hero = BuildFigure(world, new Vector3(-2.4f, 0f, 1.5f));
        // Relies on the child name given in BuildFigure. With a null From, BeamWobble returns
        // before placing any point, so a rename in one place alone would break the beam.
        var tip = hero.Transform.Find("Weapon")!;

        var fountain = world.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(2.8f, 1.6f, 0.5f);
        var sparks = fountain.AddComponent<ParticleEffect>();
        sparks.Duration = 1.2f;
        sparks.Loop = true;
        sparks.Burst = 40;
        sparks.EmissionRate = 30f;
        sparks.Lifetime = 1.1f;
        sparks.Speed = 4.5f;
        sparks.SpreadAngle = 35f;
        sparks.Gravity = 6f;
        sparks.StartSize = 0.28f;
        sparks.EndSize = 0.06f;
        sparks.StartColor = new Color(1f, 0.85f, 0.35f);
        // Alpha 0 lets each spark fade out by the end of its life rather than vanish at full
        // strength.
        sparks.EndColor = new Color(1f, 0.25f, 0.1f, 0f);

        var beam = world.CreateObject("Beam");
        var line = beam.AddComponent<LineRenderer>();
        // BeamWobble reads this count each frame and spreads the points evenly, so 12 points make
        // 11 segments. Its ripple is zero at both ends, which keeps the beam attached to the
        // weapon and to the fixed point.
        line.PositionCount = 12;
        line.StartWidth = 0.22f;
        line.EndWidth = 0.08f;
        line.StartColor = new Color(0.55f, 0.95f, 1f);
        line.EndColor = new Color(0.35f, 0.5f, 1f, 0.8f);
        // BeamWobble looks up the LineRenderer once, in Awake, so the renderer is added to the
        // object before it.
        var wobble = beam.AddComponent<BeamWobble>();
        wobble.From = tip;
        wobble.To = new Vector3(-3.9f, 3.4f, 7f);
    }

    /// <summary>A figure of parts on child objects, posed by moving the children.</summary>
    private static GameObject BuildFigure(World world, Vector3 at)
    {
        var root = world.CreateObject("Hero");
        root.Transform.Position = at;
        // The parts are children of this root, so they turn with it, and so does the start of the
        // beam. One full turn takes 360 / 25 = 14.4 seconds.
        root.AddComponent<Spin>().DegreesPerSecond = 25f;
        Part(world, root, "Body", ShapeKind.Capsule, new Color(0.3f, 0.45f, 0.85f), new Vector3(0f, 0.65f, 0f), new Vector3(0.75f, 0.6f, 0.6f));
        Part(world, root, "Head", ShapeKind.Sphere, new Color(0.95f, 0.8f, 0.65f), new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 0.55f, 0.55f));
        var weapon = Part(world, root, "Weapon", ShapeKind.Box, new Color(0.85f, 0.85f, 0.9f), new Vector3(0.5f, 0.9f, 0.2f), new Vector3(0.1f, 1.1f, 0.1f));
        // Swing keeps the rotation it finds in Awake as its rest and overwrites LocalRotation each
        // frame, so a rotation given to the weapon later would be lost.
        weapon.AddComponent<Swing>();
        // The cylinder is only 0.05 thick along Y; the quarter turn about Z points that axis
        // sideways, so the disc stands upright at the figure's side.
        Part(world, root, "Shield", ShapeKind.Cylinder, new Color(0.6f, 0.35f, 0.2f), new Vector3(-0.45f, 0.85f, 0.1f), new Vector3(0.5f, 0.05f, 0.5f))
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        return root;
    }

    private static GameObject Part(World world, GameObject root, string name, ShapeKind kind, Color color, Vector3 position, Vector3 scale)
    {
        var part = world.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        // The size goes to the drawn shape and not to the transform, so local distances stay
        // unscaled. BeamWobble's offset of 0.5 up the weapon therefore lands close to the end of
        // its 1.1 long box.
        part.AddComponent<ShapeRenderer>().Add(kind, color, Vector3.Zero, scale);
        return part;
    }

    private static void BuildInterface(World world)
    {
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // The canvas needs its rectangle before any child is added, because Place reads the
        // parent's rectangle to work out the child's offset.
        canvasObject.AddComponent<RectTransform>().Stretch();
        var canvas = canvasObject.Transform;

        // Y counts upwards from the bottom, so 1740 is near the top. The margins of 140 on both
        // sides of 800 add up to the panel's width of 1080.
        var title = AddLabel(world, canvas, "Title", new ScreenRect(140f, 1740f, 800f, 120f), "Delve", 110f, Color.White);
        title.Alignment = TextAlignment.Center;
        AddLabel(world, canvas, "Subtitle", new ScreenRect(140f, 1680f, 800f, 60f), "engine showcase", 44f, new Color(0.8f, 0.85f, 1f));

        var panel = AddImage(world, canvas, "Panel", new ScreenRect(0f, 0f, 1080f, 560f), new Color(0.05f, 0.06f, 0.1f, 0.82f));
        // The panel lies across the whole lower area, button included, and must not take pointer
        // hits itself.
        panel.RaycastTarget = false;

        // The percentage is plain text, not computed from HealthFill, so the two have to be
        // changed together.
        AddLabel(world, canvas, "Health Caption", new ScreenRect(60f, 525f, 560f, 30f), "Health 60%", 28f, new Color(1f, 0.8f, 0.8f)).Alignment = TextAlignment.Left;
        AddImage(world, canvas, "Health Back", HealthBarRect, HealthBackColor);
        var health = AddImage(world, canvas, "Health Fill", HealthBarRect, HealthColor);
        health.FillMethod = FillMethod.Horizontal;
        health.FillAmount = HealthFill;

        AddImage(world, canvas, "Mana Back", new ScreenRect(660f, 300f, 44f, 220f), new Color(0.06f, 0.08f, 0.16f));
        var mana = AddImage(world, canvas, "Mana Fill", new ScreenRect(660f, 300f, 44f, 220f), new Color(0.3f, 0.5f, 1f));
        mana.FillMethod = FillMethod.Vertical;
        // Drains the bar from full and then jumps back: at 0.75 seconds of game time the fill is 1
        // - 0.75 / 3 = 0.75. It stands still while the game is paused.
        mana.GameObject.AddComponent<PulseFill>().Period = 3f;

        // Spell icons with cooldown sweeps over them, as on the run's spell buttons.
        var spells = new (IconDescription Icon, float Cooldown)[]
        {
            (new IconDescription(IconShape.RoundedSquare, new Color(0.85f, 0.3f, 0.2f), new Color(1f, 0.8f, 0.4f), "\u2694"), 0.25f),
            (new IconDescription(IconShape.Circle, new Color(0.25f, 0.55f, 0.95f), new Color(0.8f, 0.9f, 1f), "\u2744"), 0.6f),
            (new IconDescription(IconShape.Hexagon, new Color(0.3f, 0.75f, 0.35f), new Color(0.85f, 1f, 0.7f), "\u271A"), -1f),
        };
        for (var i = 0; i < spells.Length; i++)
        {
            // The icons start at x = 60, 250 and 440; the last ends at 580, clear of the mana bar
            // at 660.
            var rect = new ScreenRect(60f + (i * 190f), 300f, 140f, 140f);
            AddImage(world, canvas, "Spell " + i, rect, Color.White).Icon = spells[i].Icon;
            var cd = AddImage(world, canvas, "Cooldown " + i, rect, new Color(0f, 0f, 0f, 0.6f));
            cd.FillMethod = FillMethod.Radial360;
            cd.FillOrigin = 2;
            // Takes the icon's own shape, so the dark sweep keeps to its outline instead of
            // covering the square around it.
            cd.FillMask = spells[i].Icon.Shape;
            cd.RaycastTarget = false;
            // A negative cooldown is a marker, not an amount: it selects the animated sweep, while
            // 0.25 and 0.6 stay fixed.
            if (spells[i].Cooldown >= 0f)
            {
                cd.FillAmount = spells[i].Cooldown;
            }
            else
            {
                cd.GameObject.AddComponent<PulseFill>().Period = 4f;
            }
        }

        var gallery = new[]
        {
            new IconDescription(IconShape.Star, new Color(1f, 0.8f, 0.2f), new Color(0.6f, 0.4f, 0.05f)),
            new IconDescription(IconShape.Diamond, new Color(0.6f, 0.3f, 0.9f), new Color(0.9f, 0.8f, 1f), "\u26A1"),
            new IconDescription(IconShape.Triangle, new Color(0.95f, 0.5f, 0.2f), new Color(1f, 0.9f, 0.7f), "!"),
            new IconDescription(IconShape.Square, new Color(0.2f, 0.2f, 0.25f), new Color(0.7f, 0.7f, 0.75f), "\u2620"),
            new IconDescription(IconShape.Circle, new Color(0.9f, 0.2f, 0.35f), new Color(1f, 0.7f, 0.75f), "\u2665"),
        };
        for (var i = 0; i < gallery.Length; i++)
        {
            // A step of 120 with icons 96 wide leaves gaps of 24; the fifth icon ends at x = 636.
            AddImage(world, canvas, "Icon " + i, new ScreenRect(60f + (i * 120f), 170f, 96f, 96f), Color.White).Icon = gallery[i];
        }

        var note = AddLabel(world, canvas, "Note", NoteRect,
            "Labels wrap to their width and align nine ways. Press the button, 1 or Enter.", 30f, new Color(0.85f, 0.88f, 0.95f));
        note.Alignment = TextAlignment.TopLeft;

        var counter = AddLabel(world, canvas, "Clicks", new ScreenRect(740f, 170f, 300f, 60f), "No clicks yet", 32f, new Color(1f, 0.9f, 0.5f));
        counter.Alignment = TextAlignment.Right;

        var buttonImage = AddImage(world, canvas, "Button", ButtonRect, new Color(0.25f, 0.6f, 0.35f));
        var button = buttonImage.GameObject.AddComponent<Button>();
        // The text is a child of the button, yet it is given the same screen rectangle; Place
        // turns that into an offset of zero from the button's corner.
        AddLabel(world, buttonImage.Transform, "Button Text", ButtonRect, "Press me", 40f, Color.White);

        var hint = AddLabel(world, canvas, "Hint", new ScreenRect(60f, 20f, 640f, 120f), "F11 fullscreen  \u2022  Esc pause", 28f, new Color(0.7f, 0.72f, 0.8f));
        hint.Alignment = TextAlignment.BottomLeft;
        // Runs on unscaled time, so the hint keeps pulsing during a pause, with alpha between 0.1
        // and 1.
        hint.GameObject.AddComponent<PulseAlpha>();

        var paused = AddLabel(world, canvas, "Paused", new ScreenRect(140f, 1180f, 800f, 120f), "Paused", 90f, Color.White);
        // Hidden until the controller's SetPaused switches it on and off along with the time
        // scale.
        paused.GameObject.SetActive(false);

        var controller = world.CreateObject("Showcase").AddComponent<ShowcaseController>();
        // The controller subscribes to the button's click in Awake, and only if Button is already
        // set then; assigning it later does not hook it up.
        controller.Button = button;
        controller.Counter = counter;
        controller.PausedLabel = paused.GameObject;
        controller.Sound = controller.GameObject.AddComponent<AudioChannel>();
        // The tone climbs by half, from 660 to 990. The controller also picks a random pitch from
        // 0.9 to 1.2 for each press, so repeated clicks vary.
        controller.Click = SoundClip.FromSynth(new SynthDescription
        {
            Name = "click",
            Wave = Waveform.Square,
            Frequency = 660f,
            FrequencyEnd = 990f,
            Length = 0.12f,
            Attack = 0.005f,
            Decay = 0.04f,
            Sustain = 0.4f,
            Release = 0.05f,
            Volume = 0.35f,
        });
    }

    private static Image AddImage(World world, Transform parent, string name, ScreenRect rect, Color color)
    {
        var o = world.CreateObject(name, parent);
        Place(o, rect);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Label AddLabel(World world, Transform parent, string name, ScreenRect rect, string text, float size, Color color)
    {
        var o = world.CreateObject(name, parent);
        Place(o, rect);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>Pins a rectangle to the parent's bottom-left corner at a fixed screen place.</summary>
    private static void Place(GameObject o, ScreenRect rect)
    {
        var r = o.AddComponent<RectTransform>();
        r.Place(Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
        // Null when there is no parent rectangle; the position then stays as given.
        var parent = r.ParentRect?.Rect;
        if (parent is { } p)
        {
            // Callers give screen places even for nested objects, so the parent's corner is
            // subtracted. Without this, the button's text at (740, 60) would be shifted by the
            // button's own (740, 60) a second time.
            r.AnchoredPosition -= new Vector2(p.X, p.Y);
        }
    }
}
