using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The garage's row of cards: one per owned tank in order, padded with empty cards to <see cref="MinRows"/>,
/// the profile's selected tank marked. Rebuilt when first shown and on every "ResearchChange" (a purchase
/// or a sale).
/// </summary>
public sealed class GarageList : Component
{
    public const int MinRows = 7;
    public const string ItemTemplate = "prefab/GarageItem";

    /// <summary>The list's content area ("Viewport/Content").</summary>
    public Transform? contentTransform;
    /// <summary>The card template's path.</summary>
    public string itemTransform = ItemTemplate;
    public List<GarageItem> itemList = new();
    public GarageItem? selItem;

    protected override void Start()
    {
        contentTransform = transform.Find("Viewport/Content");
        Init();
        // Never removed: the bus skips the listener once the list is gone.
        DataManager.instance.AddEventListener(GameEvents.ResearchChange, this, Init);
    }

    public void Init()
    {
        if (contentTransform == null) contentTransform = transform.Find("Viewport/Content");
        if (contentTransform == null) return;
        itemList = new List<GarageItem>();
        selItem = null;
        scrolledToEnd = false;
        foreach (var child in contentTransform.Children.ToArray())
        {
            child.gameObject.SetActive(false);
            runtime.Destroy(child.gameObject);
        }
        var save = DataManager.instance.storage;
        foreach (var entry in save.garageList) AddItem(entry);
        while (itemList.Count < MinRows) AddItem(null);

        if (save.selIndex >= 0 && save.selIndex < save.garageList.Count)
        {
            selItem = itemList[save.selIndex];
            selItem.SetSelectState(true);
        }
        DataManager.instance.DispatchEvent(GameEvents.GarageItemChange);
        if (selItem != null) GetComponentInParent<StartUI>()?.OnItemSelectChange(selItem);
        if (save.selIndex == save.garageList.Count - 1) ScrollToEnd();
    }

    public GarageItem? AddItem(GarageData? cfg)
    {
        if (contentTransform == null) return null;
        var go = runtime.Templates.Instantiate(itemTransform);
        if (go == null) return null;
        // Each card has a name of its own, so a path finds one card.
        go.name = "GarageItem" + itemList.Count;
        go.transform.SetParent(contentTransform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var item = go.GetComponent<GarageItem>() ?? go.AddComponent<GarageItem>();
        itemList.Add(item);
        item.Init(cfg);
        return item;
    }

    public void OnItemSelectChange(GarageItem item)
    {
        if (item == selItem) return;
        selItem?.SetSelectState(false);
        item.SetSelectState(true);
        selItem = item;
    }

    /// <summary>True once the list was last scrolled to its far end (the selected tank is the last one).</summary>
    public bool scrolledToEnd { get; private set; }

    private void ScrollToEnd()
    {
        scrolledToEnd = true;
        if (gameObject.GetComponent<ScrollRect>() is not { } scroll) return;
        // The cards are laid out with the frame; scroll once the layout has them.
        gameObject.GetComponentInParent<Canvas>()?.ResolveLayout();
        if (scroll.horizontal) scroll.horizontalNormalizedPosition = 1f;
        else scroll.verticalNormalizedPosition = 0f;
    }
}
