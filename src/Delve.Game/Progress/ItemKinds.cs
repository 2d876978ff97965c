/*
 * Ties each equipment slot to one concrete item class, in both directions: a class reports its
 * slot through SlotType, and ItemKinds.Create goes from a slot to a new instance. The two mappings
 * are written separately, so a change to the slots has to be made in both, or the SlotType of a
 * created item no longer matches the slot asked for.
 */
using Delve.Game.Core;

namespace Delve.Game.Progress;

// The eight slot kinds of item. Each answers its own slot; the abstract item answers Head.

public sealed class HeadData : ItemData
{
    public override eSlotType SlotType => eSlotType.Head;
}

public sealed class ShoulderData : ItemData
{
    public override eSlotType SlotType => eSlotType.Shoulder;
}

public sealed class BodyData : ItemData
{
    public override eSlotType SlotType => eSlotType.Body;
}

public sealed class BootData : ItemData
{
    public override eSlotType SlotType => eSlotType.Boots;
}

public sealed class NeckData : ItemData
{
    public override eSlotType SlotType => eSlotType.Neck;
}

public sealed class HandData : ItemData
{
    public override eSlotType SlotType => eSlotType.Hands;
}

public sealed class RingData : ItemData
{
    public override eSlotType SlotType => eSlotType.Ring;
}

public sealed class WeaponData : ItemData
{
    public override eSlotType SlotType => eSlotType.Weapon;
}

/// <summary>Makes an item of the kind that belongs in a slot.</summary>
public static class ItemKinds
{
    /// <summary>
    /// A value outside the eight, including an undefined number cast to eSlotType, reaches the last
    /// arm and throws.
    /// </summary>
    public static ItemData Create(eSlotType slot) => slot switch
    {
        eSlotType.Head => new HeadData(),
        eSlotType.Shoulder => new ShoulderData(),
        eSlotType.Body => new BodyData(),
        eSlotType.Boots => new BootData(),
        eSlotType.Neck => new NeckData(),
        eSlotType.Hands => new HandData(),
        eSlotType.Ring => new RingData(),
        eSlotType.Weapon => new WeaponData(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "Items exist only for the eight equipment slots."),
    };
}
