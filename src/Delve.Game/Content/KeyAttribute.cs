namespace Delve.Game.Content;

/// <summary>
/// Marks the typed id that a kind's entry is known by (a unit's own id). Ids of a key are unique
/// and not negative across every file; every other field holding a typed id (or a list of them) is
/// a reference, and the checker reports one that names no key of its type:
/// <code>[Key] public UnitId id { get; set; }      // in units/*.json
/// public List&lt;UnitId&gt; enemies { get; set; }  // in a file that names units</code>
/// A reference stays quiet while a file of the kind that defines its keys failed to load, so one
/// broken file does not drown the list in false dangling ids.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class KeyAttribute : Attribute;
