/*
 * Turns the current state of the interface into one indented JSON string. Write brings the layouts
 * up to date, then walks the canvases from the bottom one up and hands each root to Node, which
 * writes one object and calls itself for the children. The nodes form a flat array, parents before
 * their children, so nesting shows only in each path. Nothing is kept between calls.
 */
using System.Text;
using System.Text.Json;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// The interface as JSON, for tests and for people reading what a screen showed: every object of every
/// shown canvas in drawing order with its path of names, kind, text, whether it is visible, its screen
/// rectangle (pixels from the top left), the colour of texts and images (red, green, blue, alpha from 0 to
/// 1), each image's sprite name and grey look, and the fill of filled images. Hidden objects are listed with
/// visible false but their children are not.
/// </summary>
public static class UITreeWriter
{
    public static string Write(GameRuntime rt)
    {
        var ui = UISystem.Of(rt);
        // The per-frame layout pass is skipped when the runtime draws no frames, so without this
        // call the rectangles could be stale.
        ui.ResolveAll();
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its
        // buffered JSON, and reading earlier could lose the end.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var screen = rt.Platform.Renderer;
            w.WriteStartObject();
            w.WriteString("scene", rt.Scenes.ActiveScene);
            w.WriteNumber("screenWidth", screen.ScreenWidth);
            w.WriteNumber("screenHeight", screen.ScreenHeight);
            w.WriteStartArray("nodes");
            var canvases = ui.Ordered();
            // Ordered puts the topmost canvas first, so walking backward gives drawing order:
            // world canvases, then screen canvases by rising sorting order.
            for (var i = canvases.Length - 1; i >= 0; i--)
            {
                var c = canvases[i];
                if (!c.gameObject.activeInHierarchy) continue;
                Node(w, c, c.rectTransform, true);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Node(Utf8JsonWriter w, Canvas canvas, RectTransform rt, bool parentVisible)
    {
        var go = rt.gameObject;
        var visible = parentVisible && go.activeSelf && !go.IsDestroyed;
        w.WriteStartObject();
        w.WriteString("path", UIQuery.PathOf(go));
        w.WriteString("kind", KindOf(go));
        if (go.GetComponent<Text>() is { } text) w.WriteString("text", text.text);
        // A disabled graphic makes only this flag false. The local value stays true, so the
        // rectangle and children are still written, unlike for an inactive object.
        w.WriteBoolean("visible", visible && (go.GetComponent<Graphic>()?.enabled ?? true));
        if (visible)
        {
            var r = canvas.ToScreen(rt.canvasRect);
            w.WriteStartArray("rect");
            w.WriteNumberValue(Round(r.x));
            w.WriteNumberValue(Round(r.y));
            w.WriteNumberValue(Round(r.width));
            w.WriteNumberValue(Round(r.height));
            w.WriteEndArray();
        }
        if (go.GetComponent<Graphic>() is { } graphic && graphic is Text or Image)
        {
            var c = graphic.color;
            w.WriteStartArray("color");
            w.WriteNumberValue(Round(c.r, 1000));
            w.WriteNumberValue(Round(c.g, 1000));
            w.WriteNumberValue(Round(c.b, 1000));
            w.WriteNumberValue(Round(c.a, 1000));
            w.WriteEndArray();
        }
        if (go.GetComponent<Image>() is { } image)
        {
            if (image.sprite != null) w.WriteString("sprite", image.sprite.name);
            else w.WriteNull("sprite");
            w.WriteBoolean("gray", image.gray || image.stateGray);
        }
        if (go.GetComponent<Image>() is { type: ImageType.Filled } img) w.WriteNumber("fill", Round(img.fillAmount, 1000));
        if (go.GetComponent<Selectable>() is { } s) w.WriteBoolean("interactable", s.interactable);
        if (go.GetComponent<Toggle>() is { } t) w.WriteBoolean("isOn", t.isOn);
        if (go.GetComponent<Dropdown>() is { } d) w.WriteNumber("value", d.value);
        w.WriteEndObject();
        if (!visible) return;
        // A child that is itself a canvas root is left out here, because Write starts a separate
        // walk at each registered canvas.
        foreach (var child in go.transform.Children)
            if (child.gameObject.GetComponent<RectTransform>() is { isCanvasRoot: false } crt && !child.gameObject.IsDestroyed) Node(w, canvas, crt, true);
    }

    private static string KindOf(GameObject go)
    {
        // The first match wins, so controls are tested before the plain graphics they may carry:
        // an object with both Button and Image reports "Button".
        if (go.GetComponent<Button>() != null) return "Button";
        if (go.GetComponent<Toggle>() != null) return "Toggle";
        if (go.GetComponent<Dropdown>() != null) return "Dropdown";
        if (go.GetComponent<ScrollRect>() != null) return "ScrollRect";
        if (go.GetComponent<Canvas>() != null) return "Canvas";
        if (go.GetComponent<Text>() != null) return "Text";
        if (go.GetComponent<Image>() != null) return "Image";
        if (go.GetComponent<RawImage>() != null) return "RawImage";
        return "Rect";
    }

    /// <summary>
    /// Keeps 1/per steps: 12.34 gives 12.3 by default. Exact halves go to the even step, so 0.25
    /// gives 0.2.
    /// </summary>
    private static double Round(float v, int per = 10) => Math.Round(v * per) / per;

}
