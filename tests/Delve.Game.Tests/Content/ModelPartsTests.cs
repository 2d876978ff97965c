/*
 * Builds a small model twice from one ModelParts and checks the tree, placement and colour of both
 * copies. The chain is listed child first, so parents have to be found by name rather than by
 * order.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class ModelPartsTests
{
    private static ModelPartDto Part(string name, string? parent = null, string color = "#ff0000", float yaw = 0f) => new()
    {
        name = name,
        parent = parent,
        shape = ShapeKind.Box,
        color = color,
        offset = [1f, 2f, 3f],
        rotation = [0f, yaw, 0f],
        scale = [1f, 1f, 1f],
    };

    /// <summary>Parents may come after their children in the authored list; a loop of parents is left out, not spun on.</summary>
    [Fact]
    public void EveryCopyHangsEachPartFromItsParentAndLeavesALoopOut()
    {
        using var t = new TestWorld();
        // Hand, Arm and Body form one chain under the copy. Tick and Tock name each other as
        // parent, so neither leads up to a root, and Body must be the copy's only child.
        var model = ModelParts.From([Part("Hand", "Arm"), Part("Arm", "Body", "#00ff00", 90f), Part("Body"), Part("Tick", "Tock"), Part("Tock", "Tick")]);

        foreach (var copy in new[] { t.World.CreateObject("A"), t.World.CreateObject("B") })
        {
            model.Build(copy);

            var body = Assert.Single(copy.Transform.Children).GameObject;
            var arm = Assert.Single(body.Transform.Children).GameObject;
            var hand = Assert.Single(arm.Transform.Children).GameObject;
            Assert.Equal(("Body", "Arm", "Hand"), (body.Name, arm.Name, hand.Name));
            Assert.Empty(hand.Transform.Children);
            Assert.Equal(new Vector3(1f, 2f, 3f), arm.Transform.LocalPosition);
            // Part puts its yaw second of the three angles, hence the 90 in Y here.
            Assert.Equal(Quaternion.Normalize(TemplateParts.Euler(new Vector3(0f, 90f, 0f))), arm.Transform.LocalRotation);
            Assert.Equal(new Color(0f, 1f, 0f, 1f), Assert.Single(arm.GetComponent<ShapeRenderer>()!.Parts).Color);
        }
    }
}
