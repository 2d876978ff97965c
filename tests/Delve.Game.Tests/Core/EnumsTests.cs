using Delve.Game.Core;

namespace Delve.Game.Tests.Core;

public class EnumsTests
{
    // Authored data stores these by value, and attacks are drawn from the range Attack1..Attack3.
    [Theory]
    [InlineData(eAnimName.None, 0)]
    [InlineData(eAnimName.Idle, 1)]
    [InlineData(eAnimName.Run, 2)]
    [InlineData(eAnimName.Attack1, 3)]
    [InlineData(eAnimName.Attack2, 4)]
    [InlineData(eAnimName.Attack3, 5)]
    [InlineData(eAnimName.Spell1, 6)]
    [InlineData(eAnimName.Spell2, 7)]
    [InlineData(eAnimName.Channell, 8)]
    public void AnimationTriggersKeepTheirValues(eAnimName name, int value) => Assert.Equal(value, (int)name);
}
