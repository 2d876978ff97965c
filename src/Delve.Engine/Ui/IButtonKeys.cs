namespace Delve.Engine.Ui;

/// <summary>
/// Keys that mirror buttons. The interface asks each listener once a frame, right after the
/// pointer has had its turn, so a key and a tap reach a button at the same point of the frame.
/// A listener joins with <see cref="UiSystem.Listen"/> and leaves with <see cref="UiSystem.StopListening"/>.
/// </summary>
public interface IButtonKeys
{
    /// <summary>Presses (clicks) the buttons whose keys went down this frame.</summary>
    void PressKeys();
}
