/*
 * Builds the cameras and sprites that render tests share, with names that carry through to the
 * results. A sprite's object, texture and renderer can be told by one name, so recorded calls and
 * DrawOrder lists can be compared with plain strings.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.Tests.Rendering;

/// <summary>Builds cameras and sprites for render tests.</summary>
internal static class Scenery
{
    /// <summary>A 100 × 100 pixel texture: one world unit at 100 pixels per unit.</summary>
    public static Sprite Square(string name = "square", Vector2? pivot = null, int w = 100, int h = 100) =>
        new(name, new Texture2D(name, new PixelImage(w, h)), new RectF(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f));

    public static Camera Camera(GameRuntime rt, Vector2 at, float size = 4f)
    {
        // The type name is qualified because plain Camera means this method inside the class. The
        // tag makes the result the main camera.
        var go = new GameObject("Main Camera", rt) { tag = Engine.Rendering.Camera.MainCameraTag };
        // Placed ten units off the z 0 plane where Sprite puts its objects.
        go.transform.position = new Vector3(at, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    public static SpriteRenderer Sprite(GameRuntime rt, string name, Vector2 at, int order = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name, rt);
        go.transform.position = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        // The default square takes the object's name, so its draw is recorded as "texture:" plus
        // that name.
        r.sprite = sprite ?? Square(name);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Copies the names into a list, so a result stays as it was when the scene changes afterwards.
    /// </summary>
    public static List<string> DrawOrder(GameRuntime rt, Camera cam) =>
        RenderSystem.Of(rt).VisibleInDrawOrder(cam).Select(r => r.name).ToList();
}
