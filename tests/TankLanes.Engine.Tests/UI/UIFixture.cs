/*
 * Builds a headless platform, a runtime on it and one screen canvas, so UI tests can run without a
 * real window. Tests add controls through the helpers, set input or change the window, then call
 * Frame to let the runtime react. The runtime lives until Dispose, so each fixture belongs in a
 * using.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Engine.Tests.UI;

/// <summary>A headless runtime of a given window size with one screen canvas, and helpers to make controls.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 1334, int height = 750)
    {
        // The platform comes first because the runtime is built on it, and the canvas last because
        // it is made inside the runtime.
        Platform = new HeadlessPlatform(0.02f, width, height);
        Runtime = new GameRuntime(Platform, 1);
        Canvas = UIBuild.ScreenCanvas(Runtime, "Screen");
    }

    public HeadlessPlatform Platform { get; }
    public GameRuntime Runtime { get; }
    public Canvas Canvas { get; }
    public UISystem UI => UISystem.Of(Runtime);
    public HeadlessRenderer Screen => (HeadlessRenderer)Platform.Renderer;

    /// <summary>
    /// Without a parent the control goes directly under the canvas.
    /// </summary>
    public RectTransform Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, Component? parent = null)
    {
        var rt = UIBuild.Child(parent ?? Canvas, name);
        rt.Place(anchor, position, size);
        return rt;
    }

    public Image Image(string name, Vector2 anchor, Vector2 position, Vector2 size, Component? parent = null) =>
        Rect(name, anchor, position, size, parent).gameObject.AddComponent<Image>();

    public Button Button(string name, Vector2 position, Vector2 size, Action onClick, Component? parent = null)
    {
        var img = Image(name, new Vector2(0.5f, 0.5f), position, size, parent);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>Runs frames with the left mouse button as given at a screen point.</summary>
    public void Mouse(Vector2 at, bool down, int frames = 1)
    {
        // Input is set before the frames run, so the first of them sees it. It is not reset here:
        // a click takes one call with down true and a second with down false.
        Platform.ScriptedInput.MousePosition = at;
        Platform.ScriptedInput.SetMouseButton(0, down);
        for (var i = 0; i < frames; i++) Frame();
    }

    public void Frame()
    {
        Platform.BeginFrame();
        // The step equals the 0.02 given to the platform, and the runtime's frame must run between
        // the platform's begin and end.
        Runtime.Frame(0.02f);
        Platform.EndFrame();
    }

    public static Sprite SpriteOf(string name, int w, int h, Vector4 border = default)
    {
        var img = new PixelImage(w, h);
        var tex = new Texture2D(name, img);
        return new Sprite(name, tex, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f)) { border = border };
    }

    public void Dispose() => Runtime.Dispose();
}
