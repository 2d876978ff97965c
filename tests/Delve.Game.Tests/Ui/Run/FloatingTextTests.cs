/*
 * Compares the font sizes of a plain and a critical floating number made in the same frame, first
 * early in their animation and then after it has settled. The interface is built without a run,
 * and the labels are read back from hudsParent.
 */
using Delve.Engine.Ui;
using Delve.Game.Scenes;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class FloatingTextTests
{
    [Fact]
    public void ACriticalNumberPopsLargerThanAPlainOneAndBothSettleToTheirSize()
    {
        using var t = new TestWorld();
        var ui = RunInterface.Build(t.World);
        var anchor = t.World.CreateObject("anchor").Transform;
        t.Step();
        UIManager.HudText(anchor, "12", Engine.Color.White, isCrit: false);
        UIManager.HudText(anchor, "40", Engine.Color.White, isCrit: true);
        t.Run(2);
        var labels = ui.hudsParent!.GetComponentsInChildren<Label>();
        // The labels are expected in the order of the two calls above, plain first.
        var (plain, crit) = (labels[0], labels[1]);
        Assert.True(crit.FontSize > plain.FontSize * 1.4f, $"crit {crit.FontSize}, plain {plain.FontSize}");

        t.Run(30);
        Assert.Equal(plain.FontSize, crit.FontSize, 3);
    }
}
