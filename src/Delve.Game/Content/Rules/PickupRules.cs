/*
 * Checks each pickup file, then the set of them as a whole. In the loop, a shared dictionary
 * records the first file of each kind, while name, model and drop clips are checked file by file.
 * After it, the same dictionary shows which kinds have no pickup.
 */
using Delve.Game.Content.Data;
using Delve.Game.Run;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Pickups: one of each kind, a worth, a model, drop clips named Drop0, Drop1 ... and their sounds.</summary>
internal static class PickupRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<PickupDto>> files, ContentCheck check)
    {
        var seen = new Dictionary<ePickupKind, ContentFile>();
        foreach (var file in files)
        {
            var p = file.Data;
            // The first file of a kind stays recorded for the message; a duplicate still goes
            // through the checks below.
            if (!seen.TryAdd(p.kind, file))
            {
                check.Report(file, "kind", $"There is already a {p.kind} pickup at {Place(seen[p.kind], "kind")}; a run drops one kind of each.");
            }

            if (string.IsNullOrWhiteSpace(p.name))
            {
                check.Report(file, "name", "'name' must name the pickup.");
            }


            // The model comes before the clips because its result, the parts, is what the clip
            // check needs.
            var parts = VisualRules.Model(file, "model", p.model, check);
            if (p.drops.Count == 0)
            {
                check.Report(file, "drops", "A pickup needs at least one drop clip, named Drop0.");
            }

            for (var i = 0; i < p.drops.Count; i++)
            {
                var at = JsonPaths.Element("drops", i);
                // The index decides the name: the clip at index 1 must be Drop1, so two swapped
                // clips give two problems.
                if (p.drops[i].name != PickAble.DropClip(i))
                {
                    check.Report(file, JsonPaths.Member(at, "name"), $"The drop clips are named Drop0, Drop1 ... in order, so this one must be '{PickAble.DropClip(i)}', not {Quote(p.drops[i].name)}.");
                }

                AnimatorRules.Clip(file, at, p.drops[i], parts, check);
            }
        }

        // The missing kinds are reported at the first file, so with no files there is no place to
        // report them.
        if (files.Count > 0)
        {
            foreach (var kind in Enum.GetValues<ePickupKind>())
            {
                if (!seen.ContainsKey(kind))
                {
                    check.Report(files[0].RelativePath, $"There is no {kind} pickup; a run drops coins, experience orbs and hearts.");
                }
            }
        }
    }
}
