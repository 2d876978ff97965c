using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>The tutorial's pointing finger: it bobs over its button on real time, as ticking is frozen under it.</summary>
public sealed class UIFinger : Behaviour
{
    public float amplitude = 18f;
    public float rate = 5f;
    private RectTransform? rect;
    private Vector2 rest;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        rest = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = rest + new Vector2(0f, amplitude * MathF.Abs(MathF.Sin(World.Time.UnscaledTime * rate)));
        }
    }
}
