/*
 * Limits drawing to a mask shape with a fragment program on the GPU. Begin builds the program on
 * first use through EnsureLoaded, makes it current and sends the mask's values; pictures drawn
 * from then until End are cut. When Begin returns false it has not entered shader mode, so there
 * is nothing for End to close. A failed build is remembered and not tried again.
 */
using System.Numerics;
using System.Text;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace TankLanes.Engine.Raylib;

/// <summary>
/// The fragment program that cuts a picture by a <see cref="MaskShape"/>: each fragment's screen point goes
/// through the mask's mapping and is dropped where <see cref="MaskShape.Covers"/> would answer false.
/// Loaded on the first masked draw; when the GPU refuses it, masked pictures are drawn whole (logged once).
/// </summary>
internal sealed class MaskShader : IDisposable
{
    /// <summary>
    /// Fragment rows count from the bottom in framebuffer pixels, so s flips and scales them: with
    /// render height 1200 and ratio 2, row 1000 becomes (1200 − 1000) / 2 = 100. Fill 1 grows from
    /// p.x = 0, fill 2 from p.y = 1, and fill 3 sweeps from the p.y = 0 side towards larger x, so
    /// the point (1, 0.5) needs an amount of 0.25. Inversion comes last, so an inverted mask also
    /// keeps what lies outside the unit square.
    /// </summary>
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTex;
        uniform vec3 maskRowX;
        uniform vec3 maskRowY;
        uniform vec4 maskSrc;
        uniform vec4 maskParams;
        uniform vec4 maskScreen;
        out vec4 finalColor;
        void main()
        {
            vec2 s = vec2(gl_FragCoord.x / maskScreen.x, (maskScreen.z - gl_FragCoord.y) / maskScreen.y);
            vec2 p = vec2(dot(maskRowX, vec3(s, 1.0)), dot(maskRowY, vec3(s, 1.0)));
            bool inside = p.x >= 0.0 && p.x <= 1.0 && p.y >= 0.0 && p.y <= 1.0;
            int fill = int(maskParams.w + 0.5);
            if (inside && fill == 1) inside = p.x <= maskScreen.w;
            if (inside && fill == 2) inside = 1.0 - p.y <= maskScreen.w;
            if (inside && fill == 3)
            {
                float a = atan(p.x - 0.5, 0.5 - p.y);
                if (a < 0.0) a += 6.28318531;
                inside = a / 6.28318531 <= maskScreen.w;
            }
            if (inside && maskParams.z > 0.5)
                inside = texture(maskTex, maskSrc.xy + p * maskSrc.zw).a > maskParams.x;
            if (maskParams.y > 0.5) inside = !inside;
            if (!inside) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private Rl.Shader shader;
    private bool loaded;
    private bool failed;
    private int locTex, locRowX, locRowY, locSrc, locParams, locScreen;

    /// <summary>False when the program could not be made; callers then draw unmasked.</summary>
    public unsafe bool Begin(in MaskShape mask, Func<Texture2D, Rl.Texture2D> upload)
    {
        if (!EnsureLoaded()) return false;
        // Changing the program makes Raylib draw its queued batch first, which also clears the
        // extra texture slots, so the mask texture must be set after this.
        RlApi.BeginShaderMode(shader);
        var m = mask.screenToUnit;
        // Each vector gathers the factors of one output coordinate, so the shader's dot product
        // gives x·M11 + y·M21 + M31. With M11 = 0.01, M21 = 0 and M31 = −1, x = 150 maps to 0.5.
        var rowX = new Vector3(m.M11, m.M21, m.M31);
        var rowY = new Vector3(m.M12, m.M22, m.M32);
        var src = new Vector4(0, 0, 1, 1);
        var hasTexture = 0f;
        if (mask.texture is { } t)
        {
            RlApi.SetShaderValueTexture(shader, locTex, upload(t));
            // Texels become shares of the texture: x = 32 and width 64 in a texture 128 wide give
            // 0.25 and 0.5, so p.x = 0.5 samples at 0.5.
            src = new Vector4(mask.source.x / t.width, mask.source.y / t.height, mask.source.width / t.width, mask.source.height / t.height);
            hasTexture = 1f;
        }
        // The order must match the shader, which tests y and z against 0.5 and rounds w back to a
        // whole number.
        var param = new Vector4(mask.alphaCutoff, mask.invert ? 1 : 0, hasTexture, (int)mask.fill);
        // At least 1, so that a window without size does not cause a division by zero below.
        var sw = Math.Max(1, RlApi.GetScreenWidth());
        var sh = Math.Max(1, RlApi.GetScreenHeight());
        var rw = RlApi.GetRenderWidth();
        var rh = RlApi.GetRenderHeight();
        // A 1920×1080 screen rendered at 3840×2160 gives 2, 2 and 2160; the fill amount travels in
        // the spare fourth place.
        var screen = new Vector4(rw / (float)sw, rh / (float)sh, rh, mask.fillAmount);
        RlApi.SetShaderValue(shader, locRowX, rowX, Rl.ShaderUniformDataType.Vec3);
        RlApi.SetShaderValue(shader, locRowY, rowY, Rl.ShaderUniformDataType.Vec3);
        RlApi.SetShaderValue(shader, locSrc, src, Rl.ShaderUniformDataType.Vec4);
        RlApi.SetShaderValue(shader, locParams, param, Rl.ShaderUniformDataType.Vec4);
        RlApi.SetShaderValue(shader, locScreen, screen, Rl.ShaderUniformDataType.Vec4);
        return true;
    }

    public static void End() => RlApi.EndShaderMode();

    private unsafe bool EnsureLoaded()
    {
        if (loaded) return true;
        if (failed) return false;
        var code = Encoding.UTF8.GetBytes(Source + "\0");
        // Null selects Raylib's default vertex program, which supplies the fragTexCoord and
        // fragColor inputs. The text needs its closing zero because it is read as a C string.
        fixed (byte* fs = code) shader = RlApi.LoadShaderFromMemory(null, (sbyte*)fs);
        // Raylib falls back to its default program when compiling fails, and that one counts as
        // valid, so the id is compared too.
        if (!RlApi.IsShaderValid(shader) || shader.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Warn("render: the mask program could not be made; masked sprites are drawn whole");
            return false;
        }
        locTex = RlApi.GetShaderLocation(shader, "maskTex");
        locRowX = RlApi.GetShaderLocation(shader, "maskRowX");
        locRowY = RlApi.GetShaderLocation(shader, "maskRowY");
        locSrc = RlApi.GetShaderLocation(shader, "maskSrc");
        locParams = RlApi.GetShaderLocation(shader, "maskParams");
        locScreen = RlApi.GetShaderLocation(shader, "maskScreen");
        loaded = true;
        return true;
    }

    public void Dispose()
    {
        // After a failed build the shader may be Raylib's shared default, which is not this
        // object's to unload.
        if (!loaded) return;
        RlApi.UnloadShader(shader);
        loaded = false;
    }
}
