namespace Delve.Bench;

/// <summary>
/// The seed of mutant i of a pass: the same in every process (HashCode.Combine is salted anew in
/// each one, so a finding would not replay with --only).
/// </summary>
internal static class FuzzSeed
{
    public static int Of(int seed, int mutant, int salt = 0) => unchecked((((seed * 1_000_003) + mutant) * 31) + salt);
}
