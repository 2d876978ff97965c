using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>A short-lived label: a hit number that follows a point in the world, or a message rising from the screen centre.</summary>
public sealed class HUD2dTmp : Behaviour
{
    /// <summary>The float curve of the "TextUp" and "TextCrit" clips that scales the text.</summary>
    public const string SizeCurve = "Size";

    public float lifeTime = 1f;
    public float speed = 2f;
    public float height = 1.5f;
    public float offsetY;
    public float horizontal;
    public Label? textTmp;
    public RectTransform? rect;
    public ClipPlayer? anim;
    public bool worldScreen;
    public Camera? cam;
    public Vector3 pos;
    public Vector3 endPos;
    public Transform? target;

    /// <summary>World mode: logical pixels the text stands above its anchor, so it never covers the bar there.</summary>
    public float lift;

    /// <summary>World mode: logical pixels it rises over its life, so numbers that follow each other fan out.</summary>
    public float rise;
    private float bornAt;
    private float baseSize;

    /// <summary>World mode: follows the target, rising above it.</summary>
    public void SetData(Transform target, string text, Color color, bool isCrit)
    {
        worldScreen = true;
        if (textTmp is not null)
        {
            textTmp.Color = color;
        }

        this.target = target;
        anim?.Play(isCrit ? "TextCrit" : "TextUp");
        pos = target.Position;
        Setup(text);
        Follow(0f);
    }

    /// <summary>Screen mode: rises from just off the screen centre.</summary>
    public void SetData(string text)
    {
        worldScreen = false;
        var w = World.ScreenWidth / 2;
        var h = World.ScreenHeight / 2;
        if (rect is not null)
        {
            rect.Position = new Vector2(horizontal + w, offsetY + h);
        }

        endPos = new Vector3(horizontal + w, offsetY + height + h, 0f);
        Setup(text);
    }

    protected override void Awake()
    {
        textTmp ??= GetComponent<Label>();
        rect ??= GetComponent<RectTransform>();
        anim ??= GetComponent<ClipPlayer>();
        baseSize = textTmp?.FontSize ?? 0f;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (worldScreen)
        {
            Follow(dt);
        }
        else if (rect is not null)
        {
            var at = rect.Position;
            var goal = new Vector2(endPos.X, endPos.Y);
            rect.Position = at + ((goal - at) * Math.Clamp(dt * speed, 0f, 1f));
        }

        if (textTmp is not null && anim is not null)
        {
            // A clip without the size curve reads 0: the text then keeps its own size.
            var scale = anim.GetCurveValue(SizeCurve);
            textTmp.FontSize = baseSize * (scale > 0f ? scale : 1f);
        }

        // The fade ignores the time scale, like the removal below.
        if (textTmp is not null && lifeTime > 0f)
        {
            textTmp.Alpha = Math.Clamp(1f - ((World.Time.UnscaledTime - bornAt) / lifeTime), 0f, 1f);
        }

        if (World.Time.UnscaledTime - bornAt >= lifeTime)
        {
            World.Destroy(GameObject);
        }
    }

    private void Setup(string text)
    {
        cam = Camera.Main;
        if (textTmp is not null)
        {
            textTmp.Text = text;
            textTmp.Alpha = 1f;
        }

        bornAt = World.Time.UnscaledTime;
    }

    private void Follow(float dt)
    {
        if (target is null)
        {
            return;
        }

        var at = target.Position;
        endPos = at + new Vector3(0f, height, 0f);
        pos = at + ((endPos - at) * Math.Clamp(dt * speed, 0f, 1f));
        if (cam is not null && rect is not null)
        {
            var screen = cam.WorldToScreenPoint(pos);
            var age = lifeTime > 0f ? Math.Clamp((World.Time.UnscaledTime - bornAt) / lifeTime, 0f, 1f) : 0f;
            rect.Position = new Vector2(screen.X, screen.Y + lift + (rise * age));
        }
    }
}
