using System.Numerics;
using System.Runtime.InteropServices;
using CoinPusher.Engine;
using Raylib_cs;

namespace CoinPusher.Desktop.Window;

/// <summary>
/// Smooth edges where the driver gives the window no multisampling: the 3D scene is drawn into a
/// texture and copied to the screen through an edge-blurring pass (FXAA), the interface is drawn
/// on top as usual. With real multisampling it stays out of the way.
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
    private RenderTexture2D _target;
    private int _width, _height;

    /// <summary>Samples per pixel of the window's framebuffer (1 when it is not multisampled, 0 when unknown).</summary>
    public int WindowSamples { get; }

    public bool Needed => WindowSamples < 2 && _shader.Id != Rlgl.GetShaderIdDefault();

    public PostAntiAlias(GameLog log)
    {
        WindowSamples = QuerySamples();
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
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
            if (_width > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = w;
            _height = h;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the scene to the screen through the smoothing pass (inside <c>BeginDrawing</c>).</summary>
    public void Present()
    {
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_width > 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }

    // FXAA after Lottes' well-known description: find edges by luma contrast, blend along them.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 rgbM = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
