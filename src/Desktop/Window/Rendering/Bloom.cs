using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// A restrained bloom: the brightest parts of the drawn scene (the glints and highlights on the
/// gold, the lit bulbs) are copied at a quarter of the size, blurred and added back over the
/// scene, so hot metal glows a little instead of clipping flat. Runs after the 3D scene and
/// before the interface; costs a copy of the frame and three passes at a sixteenth of its pixels.
/// </summary>
internal sealed class Bloom : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // The binding of this call in Raylib-cs takes no arguments; raylib's own takes the two rectangles and the mask.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private readonly Shader _bright, _blur;
    private readonly int _brightTexel, _blurStep;
    private RenderTexture2D _full, _a, _b;
    private int _width, _height;

    /// <summary>How much of the bright part is added back (0 turns it off).</summary>
    public float Strength { get; set; } = 0.4f;

    public bool Ok => _bright.Id != Rlgl.GetShaderIdDefault() && _blur.Id != Rlgl.GetShaderIdDefault();

    public Bloom()
    {
        _bright = Raylib.LoadShaderFromMemory(null, BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        _brightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _blurStep = Raylib.GetShaderLocation(_blur, "step");
    }

    private void Fit(int w, int h)
    {
        if (w == _width && h == _height) return;
        Release();
        _width = w;
        _height = h;
        _full = Raylib.LoadRenderTexture(w, h);
        _a = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        _b = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        foreach (var t in new[] { _full.Texture, _a.Texture, _b.Texture }) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
    }

    /// <summary>Adds the glow of what is on the screen now; inside <c>BeginDrawing</c>, with the scene drawn.</summary>
    public void Apply(Vector2 screen)
    {
        if (!Ok || Strength <= 0f) return;
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w < 8 || h < 8) return;
        Fit(w, h);
        Rlgl.DrawRenderBatchActive();
        // The frame as drawn (multisampled or not) into a plain texture of the same size.
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _full.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        var qw = _a.Texture.Width;
        var qh = _a.Texture.Height;
        // Bright part at a quarter of the size: each pixel the mean of a 4 × 4 block.
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, _brightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(_full.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, qw, qh), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Blur(_a, _b, new Vector2(1f / qw, 0f));
        Blur(_b, _a, new Vector2(0f, 1f / qh));
        Raylib.BeginBlendMode(BlendMode.Additive);
        var k = (byte)Math.Clamp(Strength * 255f, 0f, 255f);
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, qw, -qh), new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, new Color(k, k, k, (byte)255));
        Raylib.EndBlendMode();
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurStep, step, ShaderUniformDataType.Vec2);
        var w = from.Texture.Width;
        var h = from.Texture.Height;
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_full);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
    }

    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            // Four bilinear taps, each the mean of 2 × 2 pixels: the 4 × 4 block under this pixel.
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            // Only what is near white: the highlights, with a soft knee.
            float l = max(c.r, max(c.g, c.b));
            float k = smoothstep(0.88, 1.0, l) * smoothstep(0.88, 1.0, l);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            // Nine-tap Gaussian in five bilinear reads.
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270;
            c += texture(texture0, fragTexCoord + step * 1.3846).rgb * 0.3162;
            c += texture(texture0, fragTexCoord - step * 1.3846).rgb * 0.3162;
            c += texture(texture0, fragTexCoord + step * 3.2308).rgb * 0.0703;
            c += texture(texture0, fragTexCoord - step * 3.2308).rgb * 0.0703;
            finalColor = vec4(c, 1.0);
        }
        """;
}
