using System.Numerics;
using System.Runtime.InteropServices;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Smooth edges where the driver gives the window no multisampling: the 3D scene is drawn into a
/// texture and copied to the screen through an edge-blurring pass (FXAA), the interface is drawn
/// on top as usual. With real multisampling it stays out of the way.
/// The same pass adds a restrained bloom: highlights are picked out and blurred in one pass into a
/// texture an eighth of the window's size, and the smoothing pass adds it back. A separate
/// full-chain bloom doubled the frame on a software renderer; this costs one small pass and one
/// extra fetch a pixel.
/// </summary>
internal sealed class PostAntiAlias : IDisposable
{
    private const int GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern unsafe void GetIntegerLinux(int name, int* value);
    [DllImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static extern unsafe void GetIntegerWindows(int name, int* value);

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private readonly int _bloomTexLoc, _bloomLoc;
    private readonly Shader _bright;
    private readonly int _brightTexelLoc;
    private RenderTexture2D _target, _glow;
    private int _width, _height, _glowWidth, _glowHeight;

    /// <summary>How much of the blurred highlights goes back on the scene.</summary>
    public const float BloomStrength = 0.3f;

    /// <summary>The glow around highlights (only where the scene goes through this pass).</summary>
    public bool Bloom { get; set; } = true;

    // A bright pass that failed to build would fall back to the plain shader and make everything glow.
    private bool Glows => Bloom && _bright.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether the bloom is on and can be drawn (then the scene goes through this pass even in a multisampled window).</summary>
    public bool CanGlow => Glows && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Samples per pixel of the window's framebuffer (1 when it is not multisampled, 0 when unknown).</summary>
    public int WindowSamples { get; }

    public bool Needed => WindowSamples < 2 && _shader.Id != Rlgl.GetShaderIdDefault();

    public PostAntiAlias(GameLog log)
    {
        WindowSamples = QuerySamples();
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
        _bloomTexLoc = Raylib.GetShaderLocation(_shader, "bloomTex");
        _bloomLoc = Raylib.GetShaderLocation(_shader, "bloom");
        _bright = Raylib.LoadShaderFromMemory(null, BrightFragment);
        _brightTexelLoc = Raylib.GetShaderLocation(_bright, "texel");
        log.Info(WindowSamples >= 2
            ? $"anti-aliasing: the window has {WindowSamples} samples per pixel"
            : "anti-aliasing: the driver gives the window no multisampling; edges are smoothed after drawing");
    }

    private static unsafe int QuerySamples()
    {
        var v = 0;
        try
        {
            if (OperatingSystem.IsWindows()) GetIntegerWindows(GlSamples, &v);
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) GetIntegerLinux(GlSamples, &v);
            else return 4; // elsewhere the hint is trusted
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
        return v;
    }

    /// <summary>Starts drawing the scene into the texture (before <c>BeginDrawing</c>).</summary>
    public void Begin(Vector2 screen, Color background)
    {
        var w = Math.Max(1, (int)screen.X);
        var h = Math.Max(1, (int)screen.Y);
        if (w != _width || h != _height)
        {
            if (_width > 0)
            {
                Raylib.UnloadRenderTexture(_target);
                Raylib.UnloadRenderTexture(_glow);
            }
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Taps past the edge read the edge, not the far side of the frame.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _glowWidth = (w + 7) / 8;
            _glowHeight = (h + 7) / 8;
            _glow = Raylib.LoadRenderTexture(_glowWidth, _glowHeight);
            Raylib.SetTextureFilter(_glow.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_glow.Texture, TextureWrap.Clamp);
            _width = w;
            _height = h;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        if (!Glows) return;
        // Bright pass and blur in one go, at an eighth of the size; drawn flipped like the
        // scene itself, so both textures keep the same way up.
        Raylib.BeginTextureMode(_glow);
        Raylib.SetShaderValue(_bright, _brightTexelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_bright);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _glowWidth, _glowHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the scene to the screen through the smoothing pass (inside <c>BeginDrawing</c>).</summary>
    public void Present()
    {
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _bloomLoc, Glows ? BloomStrength : 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _bloomTexLoc, _glow.Texture);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_glow);
        }
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_bright);
    }

    // FXAA after Lottes' well-known description: find edges by luma contrast, blend along them.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform sampler2D bloomTex;
        uniform float bloom;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        vec3 smoothed(vec2 uv)
        {
            vec3 rgbM = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125)) return rgbM;
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            return (lB < lMin || lB > lMax) ? a : b;
        }

        void main()
        {
            vec3 c = smoothed(fragTexCoord);
            if (bloom > 0.0) c += texture(bloomTex, fragTexCoord).rgb * bloom;
            finalColor = vec4(c, 1.0);
        }
        """;

    // One pixel of the glow texture covers 8x8 of the scene: a 5x5 grid of filtered taps 4 pixels
    // apart (each reads 2x2) spans 20x20 with tent weights, so the blur needs no pass of its own.
    // Only what is brighter than the threshold glows, and the knee keeps it soft.
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        void main()
        {
            vec3 sum = vec3(0.0);
            float wsum = 0.0;
            for (int y = -2; y <= 2; y++)
                for (int x = -2; x <= 2; x++)
                {
                    vec3 c = texture(texture0, fragTexCoord + vec2(float(x), float(y)) * 4.0 * texel).rgb;
                    float l = max(c.r, max(c.g, c.b));
                    float k = clamp((l - 0.8) / 0.2, 0.0, 1.0);
                    float w = (3.0 - abs(float(x))) * (3.0 - abs(float(y)));
                    sum += c * k * k * w;
                    wsum += w;
                }
            finalColor = vec4(sum / wsum, 1.0);
        }
        """;
}
