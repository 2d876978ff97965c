namespace Delve.Game.Core;

// The game's closed vocabularies. Content stores them, so the numbers never change.

public enum eStatType
{
    Health = 0,
    Mana = 1,
    Armor = 2,
    Resist = 3,
    Power = 4,
    Spellpower = 5,
    AttackSpeed = 6,
    CritChance = 7,
    CritDamage = 8,
    Drain = 9,
    Bash = 10,
    Splash = 11,
    Speed = 12,
    HealthRegen = 13,
    ManaRegen = 14,
}

public enum eBuffType
{
    Add = 0,
    Multiplier = 1,
}

public enum eHitType
{
    None = 0,
    Physical = 1,
    Heal = 2,
    Magic = 3,
}

public enum eFaction
{
    Enemy = 0,
    Player = 1,
    Friend = 2,
    Pet = 3,
    Natrual = 4,
}

/// <summary>How a unit attacks; the value is also the reach added to the unit's size.</summary>
public enum eAttackType
{
    None = 0,
    Melee = 1,
    Range = 10,
}

public enum ePathType
{
    None = 0,
    Random = 1,
    Stage = 2,
    CantMove = 3,
}

public enum eBrainStatus
{
    Idle = 0,
    Path = 1,
    Casting = 2,
    Channelling = 3,
    Attack = 4,
    Stun = 5,
    Dead = 6,
}

public enum eUnitType
{
    Normal = 0,
    Trash = 1,
    Elite = 2,
    Rare = 3,
    Boss = 4,
}

/// <summary>Animation triggers: the member's name is the trigger name. Attacks are drawn from Attack1 to Attack3.</summary>
public enum eAnimName
{
    None = 0,
    Idle = 1,
    Run = 2,
    Attack1 = 3,
    Attack2 = 4,
    Attack3 = 5,
    Spell1 = 6,
    Spell2 = 7,
    Channell = 8,
}

public enum eEffectType
{
    Aura = 0,
    Instant = 1,
    OverTime = 2,
}

public enum eClipType
{
    None = 0,
    Attacks = 1,
    Hits = 2,
    Spells = 3,
    Effects = 4,
    Drops = 5,
    Foots = 6,
    Background = 7,
}

public enum eSlotType
{
    Head = 0,
    Shoulder = 1,
    Body = 2,
    Boots = 3,
    Neck = 4,
    Hands = 5,
    Ring = 6,
    Weapon = 7,
    All = 8,
}

public enum eRarity
{
    None = 0,
    Poor = 1,
    Common = 2,
    Rare = 3,
    Epic = 4,
    Legendary = 5,
    Unique = 6,
}

public enum eCurrencyType
{
    Coin = 0,
    Gem = 1,
    InGameCoin = 2,
}

public enum eSpawnerType
{
    Circle = 0,
    Rectangle = 1,
}

public enum eAttackSpeed
{
    None = 0,
    Veryfast = 1,
    Fast = 2,
    Normal = 3,
    Slow = 4,
    VerySlow = 5,
}

public enum eGetTargetType
{
    Single = 0,
    Sphere = 1,
}
