using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>A whole texture (or the part <see cref="uvRect"/> names, 0..1 of it) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    public RectF uvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(UIDrawList list, Canvas canvas, RectTransform rect)
    {
        if (texture == null) return;
        var tex = drawGray ? UITextures.Gray(texture) : texture;
        var uv = uvRect;
        var src = new RectF(uv.x * tex.width, uv.y * tex.height, uv.width * tex.width, uv.height * tex.height);
        list.Quad(tex, src, canvas.ToScreen(rect.canvasRect), drawColor);
    }
}
