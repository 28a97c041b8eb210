using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// A control that shows the chosen one of its <see cref="options"/> and, when tapped, opens a list of
/// them under itself (above when there is no room below, or above first when <see cref="opensAbove"/> is set). Choosing an entry closes the list, sets
/// <see cref="value"/> and tells <see cref="onValueChanged"/>; a tap anywhere else closes it unchanged.
/// The list is made of ordinary objects ("Dropdown List" with "Item 0: …" buttons), so it can be
/// pressed by path like any control.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public const string ListName = "Dropdown List";
    public const string BlockerName = "Blocker";

    private int valueIndex;
    private GameObject? list;
    private GameObject? blocker;

    public List<string> options { get; } = new();

    /// <summary>An optional picture per option, by index, shown left of its text in the list.</summary>
    public List<Sprite?> optionSprites { get; } = new();
    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>The text that shows the chosen entry.</summary>
    public Text? captionText { get; set; }

    public Sprite? listSprite { get; set; }
    public Sprite? itemSprite { get; set; }
    public Color listColor { get; set; } = new(0.15f, 0.19f, 0.12f, 0.96f);
    public Color itemColor { get; set; } = new(0.24f, 0.3f, 0.19f, 1f);
    public Color selectedItemColor { get; set; } = new(0.36f, 0.42f, 0.26f, 1f);
    public Color itemTextColor { get; set; } = Color.white;
    public float itemHeight { get; set; } = 44f;
    public float itemFontSize { get; set; } = 22f;

    public bool isExpanded => list != null;

    /// <summary>The list opens above the control when there is room there (by default it opens below).</summary>
    public bool opensAbove { get; set; }

    public int value
    {
        get => valueIndex;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    /// <summary>Fills the caption from the chosen entry (after the options changed).</summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = valueIndex >= 0 && valueIndex < options.Count ? options[valueIndex] : "";
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Opens or closes the list, as a tap would.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        PlayClickSound();
        if (isExpanded) Hide(); else Show();
        return true;
    }

    public void Show()
    {
        if (isExpanded || options.Count == 0) return;
        var canvas = rectTransform.canvas;
        if (canvas == null) return;
        canvas.ResolveLayout();
        var root = canvas.rectTransform;

        blocker = new GameObject(BlockerName, runtime);
        blocker.transform.SetParent(root.transform, false);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        var me = rectTransform.canvasRect;
        var height = options.Count * itemHeight + 8;
        var roomAbove = me.yMax + height <= canvas.canvasSize.Y;
        var below = opensAbove ? !roomAbove : me.y - height >= 0 || !roomAbove;
        list = new GameObject(ListName, runtime);
        list.transform.SetParent(root.transform, false);
        var lr = list.AddComponent<RectTransform>();
        var origin = root.frameOrigin;
        lr.Place(new Vector2(0.5f, 0.5f), new Vector2(me.x - origin.X, (below ? me.y : me.yMax + height) - origin.Y),
            new Vector2(me.width, height), new Vector2(0, 1));
        var bg = list.AddComponent<Image>();
        bg.sprite = listSprite;
        bg.type = listSprite != null ? ImageType.Sliced : ImageType.Simple;
        bg.color = listColor;
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(4, 4, 4, 4);
        for (var i = 0; i < options.Count; i++) AddItem(i);
    }

    private void AddItem(int index)
    {
        var item = new GameObject($"Item {index}: {options[index]}", runtime);
        item.transform.SetParent(list!.transform, false);
        item.AddComponent<RectTransform>().sizeDelta = new Vector2(0, itemHeight);
        var img = item.AddComponent<Image>();
        img.sprite = itemSprite;
        img.type = itemSprite != null ? ImageType.Sliced : ImageType.Simple;
        img.color = index == valueIndex ? selectedItemColor : itemColor;
        var button = item.AddComponent<Button>();
        button.clickSound = clickSound;
        button.onClick.AddListener(() => Choose(index));
        var label = new GameObject("Item Label", runtime);
        label.transform.SetParent(item.transform, false);
        var sprite = index < optionSprites.Count ? optionSprites[index] : null;
        if (sprite != null)
        {
            var pic = new GameObject("Item Image", runtime);
            pic.transform.SetParent(item.transform, false);
            pic.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(itemHeight - 8, itemHeight - 8));
            var image = pic.AddComponent<Image>();
            image.sprite = sprite;
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        label.AddComponent<RectTransform>().Stretch(sprite != null ? itemHeight + 8 : 12, 0, 12, 0);
        var t = label.AddComponent<Text>();
        t.text = options[index];
        t.fontSize = itemFontSize;
        t.color = itemTextColor;
        t.alignment = TextAnchor.MiddleLeft;
        t.wrap = false;
    }

    public void Hide()
    {
        // Hidden at once, removed at the end of the frame: the list may be hiding from its own item's click.
        if (list != null) { list.SetActive(false); runtime.Destroy(list); }
        if (blocker != null) { blocker.SetActive(false); runtime.Destroy(blocker); }
        list = null;
        blocker = null;
    }

    private void Choose(int index)
    {
        Hide();
        Set(index, true);
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        var changed = index != valueIndex;
        valueIndex = index;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(index);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
