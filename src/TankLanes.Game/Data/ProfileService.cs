using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Game.Data;

/// <summary>
/// The one writer of the player's profile: currencies, garage, upgrade levels, ammunition and research
/// nodes change only through these transactions. Each checks everything first and changes nothing when
/// it refuses, so nothing is ever half bought; then it changes the profile in memory, saves it, sends the
/// events the screens redraw on and announces the change once through <see cref="Changed"/>. A save that
/// fails keeps the change in memory (the next save writes it) and says so in the result, so the screen
/// can tell the player. Screens read the profile freely but never write it.
/// </summary>
public sealed class ProfileService
{
    private readonly DataManager data;

    public ProfileService(DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
    }

    /// <summary>The runtime's profile service, over the process's data service, made on first use.</summary>
    public static ProfileService For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new ProfileService(DataManager.instance));
    }

    /// <summary>Raised once after every transaction that changed the profile.</summary>
    public event Action<ProfileChange>? Changed;

    /// <summary>The profile, to read.</summary>
    public SaveData profile => data.storage;

    public DataManager Data => data;

    /// <summary>True while a change is in memory that no save has written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>True when another running copy of the game owns the profile folder, so nothing is saved.</summary>
    public bool InUseElsewhere => data.Preferences.InUseElsewhere;

    // ---- currencies ----

    /// <summary>Pays a battle's reward. With <paramref name="saveNow"/> false the payment is made and announced
    /// at once but left for the caller's next <see cref="Save"/> (the result window saves once the menus are loaded).</summary>
    public ProfileResult PayResult(int silver, int gold, bool saveNow = true) => Pay(ProfileChangeKind.ResultPaid, silver, gold, saveNow);

    /// <summary>Pays an advertisement's or offer's reward.</summary>
    public ProfileResult PayReward(int silver, int gold, bool saveNow = true) => Pay(ProfileChangeKind.RewardPaid, silver, gold, saveNow);

    private ProfileResult Pay(ProfileChangeKind kind, int silver, int gold, bool saveNow)
    {
        if (silver < 0 || gold < 0) return Refused(kind, $"a payment cannot take money ({silver} silver, {gold} gold)");
        var p = profile;
        if ((long)p.coin + silver > int.MaxValue || (long)p.gold + gold > int.MaxValue)
            return Refused(kind, "the purse would overflow");
        p.coin += silver;
        p.gold += gold;
        return Commit(new ProfileChange(kind, data.curGarage?.tankID ?? "", silver, gold, false), saveNow: saveNow);
    }

    // ---- garage ----

    /// <summary>Makes garage entry <paramref name="index"/> the selected tank. Not saved by itself: the next save writes it.</summary>
    public bool Select(int index)
    {
        var list = profile.garageList;
        if (index < 0 || index >= list.Count) return false;
        profile.selIndex = index;
        data.curGarage = list[index];
        if (data.FindTank(list[index].tankID) is { } row) data.curTank = row;
        return true;
    }

    /// <summary>
    /// Sells <paramref name="entry"/> for <see cref="ProfilePrices.SalePrice"/> silver: it leaves the garage
    /// with its upgrades and ammunition, and its research node goes back on sale (for silver when it was a
    /// starter or bought for silver, for gold otherwise). The last tank cannot be sold.
    /// </summary>
    public ProfileResult Sell(GarageData entry)
    {
        var p = profile;
        var index = p.garageList.IndexOf(entry);
        if (index < 0) return Refused(ProfileChangeKind.Sold, "the tank is not in the garage");
        if (p.garageList.Count <= 1) return Refused(ProfileChangeKind.Sold, "the last tank cannot be sold");
        if (data.FindTank(entry.tankID) is not { } row) return Refused(ProfileChangeKind.Sold, $"unit '{entry.tankID}' is not in the table");
        var price = ProfilePrices.SalePrice(row);
        if ((long)p.coin + price > int.MaxValue) return Refused(ProfileChangeKind.Sold, "the purse would overflow");

        p.garageList.RemoveAt(index);
        if (p.selIndex >= p.garageList.Count) p.selIndex--;
        if (p.TreeOf(row.nation) is { } tree)
        {
            foreach (var node in tree)
            {
                if (node.tankID != entry.tankID) continue;
                node.state = node.state == ResearchData.Owned ? ResearchData.ForSilver : ResearchData.ForGold;
                break;
            }
        }
        p.coin += price;
        if (ReferenceEquals(data.curGarage, entry)) data.curGarage = null;
        return Commit(new ProfileChange(ProfileChangeKind.Sold, entry.tankID, price, 0, false), GameEvents.ResearchChange);
    }

    // ---- research ----

    /// <summary>
    /// Buys node <paramref name="node"/> of the tree of <paramref name="nation"/>: for silver at the unit's
    /// price (state 1) or for gold at a tenth of it (state 2). The nodes that follow it open, the garage
    /// gains the tank (levels 0, APHE) and selects it. A node whose tank the garage already holds (only an
    /// edited profile has one) is marked owned instead of selling a second copy.
    /// </summary>
    public ProfileResult Buy(int nation, int node)
    {
        var p = profile;
        var tree = p.TreeOf(nation);
        if (tree == null || node < 0 || node >= tree.Length) return Refused(ProfileChangeKind.Bought, $"no node {node} in tree {nation}");
        var cfg = tree[node];
        if (cfg.state is not (ResearchData.ForSilver or ResearchData.ForGold))
            return Refused(ProfileChangeKind.Bought, $"node {node} of tree {nation} is not for sale (state {cfg.state})");
        if (data.FindTank(cfg.tankID) is not { } row) return Refused(ProfileChangeKind.Bought, $"unit '{cfg.tankID}' is not in the table");
        var (price, inGold) = ProfilePrices.NodePrice(row, cfg.state);

        if (p.garageList.Exists(g => g.tankID == cfg.tankID))
        {
            cfg.state = inGold ? ResearchData.OwnedForGold : ResearchData.Owned;
            OpenFollowing(nation, node, tree);
            Log.Warn($"profile: node {node} of tree {nation} was for sale though the garage holds {cfg.tankID}; marked it owned");
            var kept = Commit(new ProfileChange(ProfileChangeKind.Bought, cfg.tankID, 0, 0, false), GameEvents.ResearchChange);
            return kept.outcome == ProfileOutcome.Done ? new ProfileResult(ProfileOutcome.AlreadyOwned) : kept;
        }

        if (inGold && p.gold < price) return new ProfileResult(ProfileOutcome.NotEnoughGold);
        if (!inGold && p.coin < price) return new ProfileResult(ProfileOutcome.NotEnoughSilver);

        OpenFollowing(nation, node, tree);
        var bought = new GarageData(cfg.tankID);
        p.garageList.Add(bought);
        // Selected at once, also for whoever reads the selection before the garage list redraws (the next battle).
        p.selIndex = p.garageList.Count - 1;
        data.curGarage = bought;
        data.curTank = row;
        if (inGold)
        {
            p.gold -= price;
            cfg.state = ResearchData.OwnedForGold;
        }
        else
        {
            p.coin -= price;
            cfg.state = ResearchData.Owned;
        }
        p.totalCost += 10;
        return Commit(new ProfileChange(ProfileChangeKind.Bought, cfg.tankID, inGold ? 0 : -price, inGold ? -price : 0, false),
            GameEvents.ResearchChange);
    }

    private static void OpenFollowing(int nation, int node, ResearchData[] tree)
    {
        foreach (var next in ResearchLinks.Following(nation, node))
            if (next < tree.Length && tree[next].state == ResearchData.Locked) tree[next].state = ResearchData.ForSilver;
    }

    // ---- upgrades and ammunition ----

    /// <summary>Raises upgrade slot <paramref name="slot"/> of <paramref name="entry"/> by one level for
    /// <see cref="ProfilePrices.SlotPrice"/> silver. Only the four slots the tank's row offers can be raised.</summary>
    public ProfileResult Upgrade(GarageData entry, int slot)
    {
        if (!profile.garageList.Contains(entry)) return Refused(ProfileChangeKind.Upgraded, "the tank is not in the garage");
        if (data.FindTank(entry.tankID) is not { } row) return Refused(ProfileChangeKind.Upgraded, $"unit '{entry.tankID}' is not in the table");
        if (slot < 0 || slot >= GarageData.SlotCount || !row.UpgradeSlots().Contains(slot))
            return Refused(ProfileChangeKind.Upgraded, $"{entry.tankID} offers no upgrade slot {slot}");
        if (entry.addParam[slot] >= GarageData.MaxSlotLevel) return new ProfileResult(ProfileOutcome.AtMaximum);
        var price = ProfilePrices.SlotPrice(row);
        if (profile.coin < price) return new ProfileResult(ProfileOutcome.NotEnoughSilver);

        entry.addParam[slot]++;
        profile.coin -= price;
        return Commit(new ProfileChange(ProfileChangeKind.Upgraded, entry.tankID, -price, 0, false), GameEvents.RefreshUpgradeInfo);
    }

    /// <summary>Switches <paramref name="entry"/> to ammunition <paramref name="kind"/> (one its row allows,
    /// other than the current one), paying <see cref="ProfilePrices.AmmunitionPrice"/>.</summary>
    public ProfileResult ChangeAmmunition(GarageData entry, int kind)
    {
        if (!profile.garageList.Contains(entry)) return Refused(ProfileChangeKind.AmmunitionChanged, "the tank is not in the garage");
        if (data.FindTank(entry.tankID) is not { } row) return Refused(ProfileChangeKind.AmmunitionChanged, $"unit '{entry.tankID}' is not in the table");
        if (!row.AmmunitionKinds().Contains(kind)) return Refused(ProfileChangeKind.AmmunitionChanged, $"{entry.tankID} cannot carry ammunition {kind}");
        if (entry.bulletType == kind) return Refused(ProfileChangeKind.AmmunitionChanged, $"{entry.tankID} already carries ammunition {kind}");
        var (price, inGold) = ProfilePrices.AmmunitionPrice(row, kind);
        if (inGold && profile.gold < price) return new ProfileResult(ProfileOutcome.NotEnoughGold);
        if (!inGold && profile.coin < price) return new ProfileResult(ProfileOutcome.NotEnoughSilver);

        entry.bulletType = kind;
        if (inGold) profile.gold -= price;
        else profile.coin -= price;
        return Commit(new ProfileChange(ProfileChangeKind.AmmunitionChanged, entry.tankID, inGold ? 0 : -price, inGold ? -price : 0, false),
            GameEvents.RefreshUpgradeInfo);
    }

    // ---- saving ----

    /// <summary>Writes the profile as it stands (a change an earlier save could not write, the garage
    /// selection). Returns false when it could not be written.</summary>
    public bool Save()
    {
        var saved = data.Save();
        if (saved) HasUnsavedChanges = false;
        return saved;
    }

    private ProfileResult Commit(ProfileChange change, string? screenEvent = null, bool saveNow = true)
    {
        HasUnsavedChanges = true;
        var saved = saveNow && Save();
        if (!saved && saveNow) Log.Error($"profile: {change.kind} of {change.tankID} is kept in memory but could not be saved; the next save writes it");
        Log.Info($"profile: {change.kind} {change.tankID} silver {change.silver:+#;-#;0} gold {change.gold:+#;-#;0}; now {profile.coin} silver, {profile.gold} gold{(saved ? "" : saveNow ? " (not saved)" : " (saved later)")}");
        if (screenEvent != null) data.DispatchEvent(screenEvent);
        Changed?.Invoke(change with { saved = saved });
        return new ProfileResult(saved || !saveNow ? ProfileOutcome.Done : ProfileOutcome.NotSaved);
    }

    private static ProfileResult Refused(ProfileChangeKind kind, string reason)
    {
        Log.Warn($"profile: {kind} refused: {reason}");
        return ProfileResult.Refuse(reason);
    }
}
