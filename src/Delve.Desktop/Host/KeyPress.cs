using System.Globalization;
using Delve.Engine.Input;

namespace Delve.Desktop.Host;

/// <summary>
/// A key (or a gamepad button) a screenshot run presses before one of its frames, so a picture can
/// show a window or a state.
/// </summary>
public readonly record struct KeyPress(int Frame, Key Key, GamepadButton Pad = GamepadButton.None)
{
    /// <summary>What names a gamepad button: pad-A, pad-Start, pad-DPadDown, ...</summary>
    public const string PadPrefix = "pad-";

    /// <summary>FRAME:KEY, with the key by its name in any letter case or as a digit, or FRAME:pad-BUTTON.</summary>
    public static bool TryParse(string text, out KeyPress press)
    {
        press = default;
        var colon = text?.IndexOf(':', StringComparison.Ordinal) ?? -1;
        if (colon <= 0 || !int.TryParse(text![..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return false;
        }

        var name = text[(colon + 1)..];
        if (name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var button = name[PadPrefix.Length..];
            if (!Enum.TryParse<GamepadButton>(button, ignoreCase: true, out var pad) || pad == GamepadButton.None || !Enum.IsDefined(pad) || button.All(char.IsAsciiDigit))
            {
                return false;
            }

            press = new KeyPress(frame, Key.None, pad);
            return true;
        }

        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            name = "Digit" + name;
        }

        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || name.All(char.IsAsciiDigit))
        {
            return false;
        }

        press = new KeyPress(frame, key);
        return true;
    }
}
