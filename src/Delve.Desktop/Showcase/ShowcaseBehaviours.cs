using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;

namespace Delve.Desktop.Showcase;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * World.Time.DeltaTime);
}

/// <summary>Swings a part back and forth about its own X axis, as an attack pose would.</summary>
public sealed class Swing : Behaviour
{
    private Quaternion rest;

    protected override void Awake() => rest = Transform.LocalRotation;

    protected override void Update()
    {
        var angle = MathF.Sin(World.Time.Time * 3f) * 0.6f;
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }
}

/// <summary>Keeps a beam running from a moving point to a fixed one, with a slight ripple.</summary>
public sealed class BeamWobble : Behaviour
{
    private LineRenderer? line;

    public Transform? From { get; set; }

    public Vector3 To { get; set; }

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line is null || From is null || !From.GameObject.IsAlive)
        {
            return;
        }

        var start = From.TransformPoint(new Vector3(0f, 0.5f, 0f));
        var n = line.PositionCount;
        var time = World.Time.Time;
        for (var i = 0; i < n; i++)
        {
            var t = n > 1 ? (float)i / (n - 1) : 0f;
            var ripple = MathF.Sin((t * 9f) - (time * 8f)) * 0.15f * MathF.Sin(t * MathF.PI);
            line.SetPosition(i, Vector3.Lerp(start, To, t) + new Vector3(0f, ripple, ripple * 0.5f));
        }
    }
}

/// <summary>Runs an image's fill from empty to full over and over, on game time.</summary>
public sealed class PulseFill : Behaviour
{
    private Image? image;

    public float Period { get; set; } = 2f;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is not null && Period > 0f)
        {
            image.FillAmount = 1f - (World.Time.Time % Period / Period);
        }
    }
}

/// <summary>Fades a label in and out on real time.</summary>
public sealed class PulseAlpha : Behaviour
{
    private Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    protected override void Update()
    {
        if (label is not null)
        {
            label.Alpha = 0.55f + (0.45f * MathF.Sin(World.Time.UnscaledTime * 2f));
        }
    }
}

/// <summary>
/// The showcase's own logic: the button counts clicks with a sound, keys mirror it, Escape and a
/// lost focus pause the world (particles and motion freeze, the fade keeps going).
/// </summary>
public sealed class ShowcaseController : Behaviour, IButtonKeys
{
    public const string PressAction = "Press";
    public const string PauseAction = "Pause";

    public Button? Button { get; set; }

    public Label? Counter { get; set; }

    public GameObject? PausedLabel { get; set; }

    public AudioChannel? Sound { get; set; }

    public SoundClip? Click { get; set; }

    public int Clicks { get; private set; }

    public bool Paused => World.Time.TimeScale == 0f;

    protected override void Awake()
    {
        World.Keys.Bind(PressAction, Key.Enter);
        World.Keys.Bind(PressAction, Key.Digit1);
        World.Keys.Bind(PauseAction, Key.Escape);
        World.Screen.OnFocusChanged += FocusChanged;
        if (Button is not null)
        {
            Button.OnClick += Pressed;
        }
    }

    protected override void OnEnable() => World.Interface.Listen(this);

    protected override void OnDisable() => World.Interface.StopListening(this);

    public void PressKeys()
    {
        if (World.Keys.WasPressed(PressAction))
        {
            Button?.Click();
        }

        if (World.Keys.WasPressed(PauseAction))
        {
            SetPaused(!Paused);
        }
    }

    protected override void OnDestroy()
    {
        World.Screen.OnFocusChanged -= FocusChanged;
        if (Button is not null)
        {
            Button.OnClick -= Pressed;
        }
    }

    private void Pressed()
    {
        Clicks++;
        // Said on standard output too, so a run driven by real input can be read back.
        World.Log.Info("showcase: button pressed, " + Clicks.ToString(CultureInfo.InvariantCulture) + " in all");
        if (Counter is not null)
        {
            Counter.Text = Clicks == 1 ? "Clicked once" : "Clicked " + Clicks.ToString(CultureInfo.InvariantCulture) + " times";
        }

        if (Sound is not null)
        {
            Sound.Pitch = World.Random.Range(0.9f, 1.2f);
            Sound.PlayOneShot(Click);
        }
    }

    private void FocusChanged(bool focused)
    {
        if (!focused)
        {
            SetPaused(true);
        }
    }

    private void SetPaused(bool paused)
    {
        World.Time.TimeScale = paused ? 0f : 1f;
        PausedLabel?.SetActive(paused);
    }
}
