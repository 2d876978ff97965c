using System.Globalization;

namespace Delve.Testing;

/// <summary>Formats as the named culture until disposed, whatever the machine is set to.</summary>
public sealed class PinnedCulture : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public PinnedCulture(string name) => CultureInfo.CurrentCulture = name.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
