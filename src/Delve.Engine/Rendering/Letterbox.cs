using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// The logical screen fitted into a window: scaled as large as it goes without cropping, centred,
/// with bars on the spare sides. Window pixels count from the top left, y down; logical pixels
/// from the bottom left, y up.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(int logicalWidth, int logicalHeight, int windowWidth, int windowHeight)
    {
        LogicalWidth = Math.Max(1, logicalWidth);
        LogicalHeight = Math.Max(1, logicalHeight);
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min((float)WindowWidth / LogicalWidth, (float)WindowHeight / LogicalHeight);
        Width = Math.Clamp((int)MathF.Round(LogicalWidth * Scale), 1, WindowWidth);
        Height = Math.Clamp((int)MathF.Round(LogicalHeight * Scale), 1, WindowHeight);
        X = (WindowWidth - Width) / 2;
        Y = (WindowHeight - Height) / 2;
    }

    public int LogicalWidth { get; }

    public int LogicalHeight { get; }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>The drawn area in window pixels: left, top, width, height.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public Vector2 WindowToLogical(Vector2 window) => new(
        (window.X - X) * LogicalWidth / Width,
        LogicalHeight - ((window.Y - Y) * LogicalHeight / Height));

    public Vector2 LogicalToWindow(Vector2 logical) => new(
        X + (logical.X * Width / LogicalWidth),
        Y + ((LogicalHeight - logical.Y) * Height / LogicalHeight));

    /// <summary>True for window points inside the drawn area (not on a bar).</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A window point moved onto the nearest edge of the drawn area.</summary>
    public Vector2 ClampToArea(Vector2 window) => new(
        Math.Clamp(window.X, X, X + Width - 1),
        Math.Clamp(window.Y, Y, Y + Height - 1));
}
