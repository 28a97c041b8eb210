/*
 * Checks the player's purchases, sales, upgrades, ammunition changes and payments against the
 * profile they alter. The constructor loads a DataManager from a temporary folder, puts a
 * ProfileService on top and records the changes it reports. A typical test sets the purse or
 * garage directly through P, calls the service, then compares the returned outcome with the
 * balances, the garage and the tree nodes. The later tests build their own stores and services,
 * because they need a failing save, two copies on one folder or a damaged profile that exists
 * before loading.
 */
using TankLanes.Engine.Storage;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

/// <summary>
/// xUnit builds a new instance for each test and each data row, so every case starts with its own
/// folder, default profile and empty change list, and tests may spend money or sell tanks freely.
/// </summary>
public sealed class ProfileServiceTests : IDisposable
{
    private readonly DataFixture fx = new();
    private readonly DataManager data;
    private readonly ProfileService service;
    private readonly List<ProfileChange> changes = new();

    public ProfileServiceTests()
    {
        data = fx.Create();
        service = new ProfileService(data);
        service.Changed += changes.Add;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Reads the storage anew on each use, so assertions see the profile as the service left it.
    /// </summary>
    private SaveData P => data.storage;

    /// <summary>
    /// The profile as last written to the preferences, as opposed to P, which is the live object;
    /// comparing the two tells a change in memory from a saved one.
    /// </summary>
    private string Stored => data.Preferences.GetString(DataManager.ProfileKey);

    /// <summary>
    /// The rows fit these sums in whole numbers: slot level and silver shell cost 50 + price / 10,
    /// HEAT costs 30 + price / 100. At 450 that gives 50 + 45 = 95 and 30 + 4 = 34. A tier 1 tank
    /// sells for half its price, the higher tiers here for a quarter, and 2001 shows the rounding
    /// down: 2001 / 4 is 500.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> PriceRows => new()
    {
        // price, tier → sale, slot level, shell for silver, HEAT in gold
        { 0, 1, 0, 50, 50, 30 },
        { 450, 1, 225, 95, 95, 34 },
        { 2000, 5, 500, 250, 250, 50 },
        { 2001, 4, 500, 250, 250, 50 },
    };

    [Theory, MemberData(nameof(PriceRows))]
    public void prices_follow_the_row(int price, int level, int sale, int slot, int shell, int heat)
    {
        var row = new TankData { price = price, level = level };
        Assert.Equal(sale, ProfilePrices.SalePrice(row));
        Assert.Equal(slot, ProfilePrices.SlotPrice(row));
        // The second value tells the currency: false for silver, true for gold. Only kind 1 is
        // priced in gold.
        Assert.Equal((shell, false), ProfilePrices.AmmunitionPrice(row, 0));
        Assert.Equal((shell, false), ProfilePrices.AmmunitionPrice(row, 2));
        Assert.Equal((shell, false), ProfilePrices.AmmunitionPrice(row, 3));
        Assert.Equal((heat, true), ProfilePrices.AmmunitionPrice(row, 1));
    }

    [Fact]
    public void buying_the_second_german_tank_opens_its_three_followers_and_selects_it()
    {
        var coin = P.coin;
        var result = service.Buy(1, 1);

        Assert.Equal(ProfileOutcome.Done, result.outcome);
        Assert.Equal(coin - 900, P.coin);
        Assert.Equal(ResearchData.Owned, P.germanTree[1].state);
        // The expected states line up with nodes 2 to 10, so the followers that open are nodes 2,
        // 3 and 10, while 4 to 9 keep state 0.
        Assert.Equal(new[] { 1, 1, 0, 0, 0, 0, 0, 0, 1 }, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 }.Select(i => P.germanTree[i].state));
        Assert.Equal("tank2", P.garageList[^1].tankID);
        Assert.Equal(P.garageList.Count - 1, P.selIndex);
        // The selection the next battle reads moves to the new tank at once, before any garage redraw.
        Assert.Same(P.garageList[^1], data.curGarage);
        Assert.Equal("tank2", data.curTank.id);
        Assert.Equal(new int[6], data.curGarage!.addParam);
        Assert.Equal(0, data.curGarage.bulletType);
        Assert.Equal(10, P.totalCost);
        // Buy has to save by itself; nothing in this test calls Save.
        Assert.Contains("\"tank2\"", Stored);
        Assert.Equal(ProfileChangeKind.Bought, Assert.Single(changes).kind);
    }

    [Fact]
    public void a_gold_node_is_paid_in_gold_at_a_tenth_and_marked_bought_for_gold()
    {
        // Node 17 is tank18 at 2500, a tenth of which is 250, so this purse is spent to exactly
        // zero and silver must stay untouched.
        P.gold = 250;
        var coin = P.coin;
        var result = service.Buy(1, 17);

        Assert.Equal(ProfileOutcome.Done, result.outcome);
        Assert.Equal(0, P.gold);
        Assert.Equal(coin, P.coin);
        Assert.Equal(ResearchData.OwnedForGold, P.germanTree[17].state);
    }

    /// <summary>
    /// Each priced node is tried with one coin too few and with the exact price, with the other
    /// currency too low to help or plentiful enough to expose a charge to the wrong purse. The
    /// refused rows carry ample money, so only the node itself can be the reason.
    /// </summary>
    public static TheoryData<int, int, int, int, ProfileOutcome> Purses => new()
    {
        // nation, node, silver, gold → outcome (tank2 costs 900 silver, tank18 250 gold)
        { 1, 1, 899, 100, ProfileOutcome.NotEnoughSilver },
        { 1, 1, 900, 0, ProfileOutcome.Done },
        { 1, 17, 5000, 249, ProfileOutcome.NotEnoughGold },
        { 1, 17, 0, 250, ProfileOutcome.Done },
        { 1, 2, 99999, 9999, ProfileOutcome.Refused },   // locked
        { 1, 0, 99999, 9999, ProfileOutcome.Refused },   // owned starter
        { 4, 0, 99999, 9999, ProfileOutcome.Refused },   // no such tree
        { 1, 21, 99999, 9999, ProfileOutcome.Refused },  // no such node
    };

    [Theory, MemberData(nameof(Purses))]
    public void a_purchase_goes_through_only_with_enough_money_for_a_node_on_sale(int nation, int node, int silver, int gold, ProfileOutcome expected)
    {
        (P.coin, P.gold) = (silver, gold);
        var garage = P.garageList.Count;

        Assert.Equal(expected, service.Buy(nation, node).outcome);

        var bought = expected == ProfileOutcome.Done;
        Assert.Equal(garage + (bought ? 1 : 0), P.garageList.Count);
        // A purchase that fails must leave no trace: same balances, no reported change and no
        // write to the preferences.
        if (!bought)
        {
            Assert.Equal((silver, gold), (P.coin, P.gold));
            Assert.Empty(changes);
            Assert.Equal("", Stored);
        }
    }

    [Fact]
    public void a_node_on_sale_whose_tank_the_garage_holds_is_marked_owned_without_a_second_copy()
    {
        // Puts the tank into the garage without touching its tree node, so the two disagree: the
        // node is still on sale. Buy must settle this by marking the node, free of charge.
        P.garageList.Add(new GarageData("tank2"));
        var (coin, count) = (P.coin, P.garageList.Count);

        Assert.Equal(ProfileOutcome.AlreadyOwned, service.Buy(1, 1).outcome);

        Assert.Equal(ResearchData.Owned, P.germanTree[1].state);
        Assert.Equal((coin, count), (P.coin, P.garageList.Count));
        Assert.Single(P.garageList, g => g.tankID == "tank2");
    }

    /// <summary>
    /// The last column is the node index in the German tree. Tank2 brings 900 / 4 = 225, tank18
    /// 2500 / 4 = 625, and tank1, being tier 1, 450 / 2 = 225.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Sales => new()
    {
        // tank to sell, its node's state → its node's state after, silver gained (tank2 is tier 2 at 900; tank18 tier 3 at 2500)
        { "tank2", ResearchData.Owned, ResearchData.ForSilver, 900 / 4, 1 },
        { "tank18", ResearchData.OwnedForGold, ResearchData.ForGold, 2500 / 4, 17 },
        { "tank1", ResearchData.Owned, ResearchData.ForSilver, 450 / 2, 0 },
    };

    [Theory, MemberData(nameof(Sales))]
    public void a_sale_pays_its_price_and_puts_the_node_back_on_sale(string tankID, int stateBefore, int stateAfter, int price, int node)
    {
        // The default garage already holds tank1; the other tanks must be added before they can be
        // sold.
        if (tankID != "tank1") P.garageList.Add(new GarageData(tankID));
        P.germanTree[node].state = stateBefore;
        var entry = P.garageList.First(g => g.tankID == tankID);
        var coin = P.coin;

        Assert.Equal(ProfileOutcome.Done, service.Sell(entry).outcome);

        // The gain is silver even for tank18, which was bought for gold; only its node remembers
        // the currency by returning to ForGold.
        Assert.Equal(coin + price, P.coin);
        Assert.Equal(stateAfter, P.germanTree[node].state);
        Assert.DoesNotContain(entry, P.garageList);
    }

    [Fact]
    public void selling_the_selected_last_entry_moves_the_selection_back_and_the_last_tank_stays()
    {
        // The default garage has three entries, so index 2 is the last. Each sale removes the
        // selected entry, and the index must step back to 1 and then 0 to keep pointing at an
        // existing tank.
        P.selIndex = 2;
        Assert.Equal(ProfileOutcome.Done, service.Sell(P.garageList[2]).outcome);
        Assert.Equal(1, P.selIndex);
        Assert.Equal(ProfileOutcome.Done, service.Sell(P.garageList[1]).outcome);
        Assert.Equal(0, P.selIndex);

        var coin = P.coin;
        Assert.Equal(ProfileOutcome.Refused, service.Sell(P.garageList[0]).outcome);
        Assert.Single(P.garageList);
        Assert.Equal(coin, P.coin);
    }

    [Fact]
    public void an_upgrade_costs_silver_per_level_and_stops_at_the_top_level()
    {
        var entry = P.garageList[0]; // tank1: 450, slots 0, 2, 3, 4
        // One slot level of a 450 tank costs 50 + 45 = 95, so this pays for exactly four levels
        // and ends at zero.
        P.coin = 95 * 4;
        for (var i = 0; i < 4; i++) Assert.Equal(ProfileOutcome.Done, service.Upgrade(entry, 0).outcome);
        Assert.Equal(0, P.coin);
        Assert.Equal(4, entry.addParam[0]);

        // Refills the purse so that the next refusals come from the level limit and the slot, not
        // from lack of money.
        P.coin = 1000;
        Assert.Equal(ProfileOutcome.AtMaximum, service.Upgrade(entry, 0).outcome);
        Assert.Equal(ProfileOutcome.Refused, service.Upgrade(entry, 1).outcome); // armour is not offered
        P.coin = 94;
        Assert.Equal(ProfileOutcome.NotEnoughSilver, service.Upgrade(entry, 2).outcome);
        Assert.Equal(0, entry.addParam[2]);
        // Only the four successful upgrades were reported; the three failed calls added nothing.
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void ammunition_changes_to_allowed_kinds_only_and_heat_costs_gold()
    {
        var entry = P.garageList[0]; // tank1 carries APHE, HEAT, APCR
        // Exactly the HEAT price for a 450 tank, 30 + 4.
        P.gold = 34;
        Assert.Equal(ProfileOutcome.Done, service.ChangeAmmunition(entry, 1).outcome);
        Assert.Equal((1, 0), (entry.bulletType, P.gold));

        // The gold is now zero, so getting Refused instead of NotEnoughGold shows that the kind is
        // checked before the purse.
        Assert.Equal(ProfileOutcome.Refused, service.ChangeAmmunition(entry, 1).outcome); // already carried
        Assert.Equal(ProfileOutcome.Refused, service.ChangeAmmunition(entry, 3).outcome); // HE not allowed
        var coin = P.coin;
        Assert.Equal(ProfileOutcome.Done, service.ChangeAmmunition(entry, 2).outcome);
        Assert.Equal((2, coin - 95), (entry.bulletType, P.coin));
    }

    [Fact]
    public void events_of_the_screens_follow_the_transactions()
    {
        var seen = new List<string>();
        // The loop variable is new in each round, so each listener records its own event name.
        foreach (var e in new[] { GameEvents.SaveDataChange, GameEvents.ResearchChange, GameEvents.RefreshUpgradeInfo })
            data.AddEventListener(e, null, () => seen.Add(e));

        service.Buy(1, 1);
        // Bought tanks are appended, so index 0 is still the starter tank after the purchase.
        service.Upgrade(P.garageList[0], 0);
        service.PayResult(10, 1);

        // Order counts as well: SaveDataChange comes first in each transaction, followed by the
        // specific event if there is one. A payment raises only the first of the three.
        Assert.Equal(new[]
        {
            GameEvents.SaveDataChange, GameEvents.ResearchChange,
            GameEvents.SaveDataChange, GameEvents.RefreshUpgradeInfo,
            GameEvents.SaveDataChange,
        }, seen);
    }

    [Fact]
    public void a_failed_save_keeps_the_purchase_whole_in_memory_for_the_next_save()
    {
        var store = fx.OpenStore();
        var dm = fx.Create(store);
        var svc = new ProfileService(dm);
        // Set only after the data is loaded, so the exception strikes the save inside Buy. The
        // purchase is not rolled back; it stays in memory and is marked as unsaved.
        store.BeforeReplace = _ => throw new IOException("disk full");
        var coin = dm.storage.coin;

        Assert.Equal(ProfileOutcome.NotSaved, svc.Buy(1, 1).outcome);
        Assert.True(svc.HasUnsavedChanges);
        Assert.Equal(coin - 900, dm.storage.coin);
        Assert.Equal("tank2", dm.storage.garageList[^1].tankID);

        store.BeforeReplace = null;
        Assert.True(svc.Save());
        Assert.False(svc.HasUnsavedChanges);
        // Opens a new store on the same folder, so these values come from the file and not from
        // the memory of dm.
        var reread = fx.Create();
        Assert.Equal(coin - 900, reread.storage.coin);
        Assert.Equal("tank2", reread.storage.garageList[^1].tankID);
    }

    [Fact]
    public void a_second_copy_on_the_same_folder_plays_without_overwriting_the_first()
    {
        // The order of opening decides the roles: the first store owns the folder, and the second
        // finds it in use and cannot save.
        var first = PreferenceStore.OpenExclusive(fx.Folder);
        var second = PreferenceStore.OpenExclusive(fx.Folder);
        Assert.True(first.OwnsFolder);
        Assert.True(second.InUseElsewhere);

        var a = new ProfileService(fx.Create(first));
        var b = new ProfileService(fx.Create(second));
        Assert.Equal(ProfileOutcome.Done, a.PayResult(80, 0).outcome);
        Assert.Equal(ProfileOutcome.NotSaved, b.PayResult(5, 0).outcome);
        Assert.True(b.InUseElsewhere);

        // The starting 1000 silver plus the first copy's 80; the second copy's 5 never reached the
        // file.
        Assert.Equal(1080, fx.Create().storage.coin);
    }

    [Fact]
    public void payments_of_negative_or_overflowing_amounts_are_refused()
    {
        Assert.Equal(ProfileOutcome.Refused, service.PayReward(-1, 0).outcome);
        // Leaves room for 5 more silver, so a payment of 6 passes the int range by one and must be
        // refused whole, not cut down to fit.
        P.coin = int.MaxValue - 5;
        Assert.Equal(ProfileOutcome.Refused, service.PayResult(6, 0).outcome);
        Assert.Equal(int.MaxValue - 5, P.coin);
    }

    [Fact]
    public void stored_ammunition_and_node_states_out_of_range_are_clamped_on_load()
    {
        var save = SaveData.CreateDefault();
        save.garageList[0].bulletType = 7;
        save.garageList[1].bulletType = -2;
        save.germanTree[5].state = 9;
        save.sovietTree[2].state = -1;
        // The profile has to be in the file before the manager is created, since the correction
        // happens on loading; the manager from the constructor has already loaded.
        fx.StoreProfile(GameJson.Serialize(save));

        var dm = fx.Create();

        // Ammunition kinds out of range fall back to 0 on either side, so 7 does not become the
        // highest kind. Node states instead go to the nearest end: 9 to OwnedForGold, -1 to
        // Locked.
        Assert.Equal(new[] { 0, 0, 0 }, dm.storage.garageList.Select(g => g.bulletType));
        Assert.Equal(ResearchData.OwnedForGold, dm.storage.germanTree[5].state);
        Assert.Equal(ResearchData.Locked, dm.storage.sovietTree[2].state);
    }
}
