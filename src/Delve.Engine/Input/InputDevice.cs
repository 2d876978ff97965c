namespace Delve.Engine.Input;

/// <summary>The kinds of device a player plays with; the one used last decides which hints the buttons show.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
