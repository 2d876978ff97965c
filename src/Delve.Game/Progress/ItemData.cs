using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Game.Progress;

/// <summary>
/// An equipment item: authored slot kind, rarity, level and base modifiers, plus the player's state
/// of it (crafted, worn, rank). Modifiers and costs are derived lazily from rarity, level and rank.
/// </summary>
public abstract class ItemData : IStatItem
{
    public int id;
    public string icon = string.Empty;

    /// <summary>What the player reads of the item.</summary>
    public string name = string.Empty;

    /// <summary>The item's own picture, drawn from content, its rim in the rarity's colour; none without one.</summary>
    public Delve.Engine.Ui.IconDescription? picture;
    public eRarity rarity;
    public int level;
    public Modifier[]? baseModifiers;

    private bool crafted;
    private bool equipped;
    private int craftCost;
    private int upgradeCost;
    private IntBar rank;
    private Modifier[]? modifiers;
    private bool isDirty = true;

    /// <summary>Raised after Craft and after an Upgrade that took place.</summary>
    public event Action? OnValueChanged;

    public int Id => id;

    public int Level => level;

    public eRarity Rarity => rarity;

    public string Icon => icon;

    public string Name => name.Length > 0 ? name : SlotType.ToString();

    public bool Crafted => crafted;

    public bool Equipped
    {
        get => equipped;
        set => equipped = value;
    }

    public int Rank => rank.Value;

    public int RankMax => rank.max;

    public bool FullRank => rank.Value >= rank.max;

    public float RankNormal => rank.Normal;

    public bool IsDirty => isDirty;

    /// <summary>The modifiers that act on a stat sheet; derived first when stale. None without base modifiers.</summary>
    public Modifier[]? Modifiers
    {
        get
        {
            if (isDirty)
            {
                CalculateValues();
            }

            return modifiers;
        }
    }

    public int CraftCost
    {
        get
        {
            if (isDirty)
            {
                CalculateValues();
            }

            return craftCost;
        }
    }

    /// <summary>The stored cost of the next rank, as of the last derivation.</summary>
    public int UpgradeCost => upgradeCost;

    public virtual eSlotType SlotType => eSlotType.Head;

    /// <summary>How many handlers follow this item's changes (slot views, item window, stat sheets).</summary>
    public int ChangeSubscriberCount => OnValueChanged?.GetInvocationList().Length ?? 0;

    /// <summary>The player owns the item now. Payment is the caller's business.</summary>
    public void Craft()
    {
        isDirty = true;
        crafted = true;
        OnValueChanged?.Invoke();
    }

    /// <summary>One rank up, unless the item is not crafted or already at its rank maximum.</summary>
    public void Upgrade()
    {
        if (rank.Value >= rank.max || !crafted)
        {
            return;
        }

        isDirty = true;
        rank.Value = rank.Value + 1;
        OnValueChanged?.Invoke();
    }

    /// <summary>Restores a saved record: crafted, worn flag, and the rank bounded to the rarity's maximum.</summary>
    public void LoadData(SItem record)
    {
        isDirty = true;
        crafted = true;
        equipped = record.equipped;
        rank.max = Options.GetMaxRankByRarity(rarity);
        rank.Value = record.rank;
    }

    /// <summary>The value of the first modifier for that stat, as last derived; 0 when there is none.</summary>
    public float GetValue(eStatType stat)
    {
        if (modifiers is null)
        {
            return 0f;
        }

        foreach (var m in modifiers)
        {
            if (m is not null && m.StatType == stat)
            {
                return m.Value;
            }
        }

        return 0f;
    }

    /// <summary>Back to the state of a fresh program run: uncrafted, not worn, rank 0, stale.</summary>
    public void ResetToDefault()
    {
        crafted = false;
        equipped = false;
        isDirty = true;
        rank.Value = 0;
    }

    public override string ToString() => $"{GetType().Name} {id} ({rarity}, level {level})";

    private void OnValuChangedHandler() => OnValueChanged?.Invoke();

    private void CalculateValues()
    {
        isDirty = false;
        rank.max = Options.GetMaxRankByRarity(rarity);
        craftCost = Options.CraftCost(rarity, level);
        upgradeCost = Options.UpgradeCost(rank.Value, craftCost);
        if (baseModifiers is null)
        {
            return;
        }

        if (modifiers is null || modifiers.Length != baseModifiers.Length)
        {
            modifiers = new Modifier[baseModifiers.Length];
        }

        for (var i = 0; i < baseModifiers.Length; i++)
        {
            var source = baseModifiers[i];
            var value = Options.ItemUpgradeRate(source.Value, rank.Value, level);
            if (modifiers[i] is { } existing)
            {
                // In place: a stat sheet wearing the item holds these very objects.
                existing.SetValue(value);
            }
            else
            {
                modifiers[i] = new Modifier(value, source.BuffType, source.StatType);
            }
        }
    }
}
