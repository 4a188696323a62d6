using System.Numerics;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// The camera's glow. The world's sprites are drawn a second time, at quarter size, into a glow
/// layer through a bright pass that keeps only what shines above the threshold; glowing materials
/// add themselves there at their strength; one wide separable blur spreads it (across, then down),
/// and the layer is added over the picture. The picture itself is drawn straight to the window, so
/// the glow costs one full-size pass and nothing runs while it is off.
/// </summary>
/// <remarks>
/// On a software renderer every change of drawing target waits for the one before to finish, so the
/// passes are few: the blur's one pass a direction reads what two rounds of a narrower kernel
/// (nine taps, then nine taps twice as far apart) spread, to within a thousandth of its weight.
/// </remarks>
internal sealed class Bloom : IDisposable
{
    /// <summary>The glow layer is this many times smaller than the viewport on each axis.</summary>
    public const int Downscale = 4;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Keeps the part of each sprite pixel above the threshold, scaled so full brightness stays full;
    // dark pixels stay in as black so they hide the shine behind them.
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float peak = max(c.r, max(c.g, c.b));
            float k = max(peak - threshold, 0.0) / max(1.0 - threshold, 0.001);
            finalColor = vec4(c.rgb * k, c.a);
        }
        """;

    // The two rounds' kernel (a nine-tap Gaussian, then the same with its taps twice as far apart)
    // folded into one: 21 taps, each neighbouring pair read at once by one bilinear fetch between them.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform float gain;
        out vec4 finalColor;
        const float offsets[5] = float[](1.4932808156, 3.4401358894, 5.3946745563, 7.3688888889, 9.2832167833);
        const float weights[5] = float[](0.1893591506, 0.1506698060, 0.0741466554, 0.0296147884, 0.0083652637);
        void main()
        {
            vec3 s = texture(texture0, fragTexCoord).rgb * 0.0956886718;
            for (int i = 0; i < 5; i++)
            {
                vec2 d = direction * offsets[i];
                s += (texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb) * weights[i];
            }
            finalColor = vec4(s * gain, 1.0);
        }
        """;

    private readonly Shader _bright, _blur;
    private readonly int _locThreshold, _locDirection, _locGain;
    private RenderTexture2D _a, _b;
    private int _w, _h, _qw, _qh;

    public Bloom()
    {
        _bright = Raylib.LoadShaderFromMemory(Vertex, BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(Vertex, BlurFragment);
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locDirection = Raylib.GetShaderLocation(_blur, "direction");
        _locGain = Raylib.GetShaderLocation(_blur, "gain");
    }

    public bool Ready => Raylib.IsShaderValid(_bright) && Raylib.IsShaderValid(_blur);

    /// <summary>Scale of the glow layer relative to the viewport.</summary>
    public float LayerScale => _w > 0 ? _qw / (float)_w : 1f / Downscale;

    private void Ensure(int w, int h)
    {
        if (w == _w && h == _h) return;
        FreeTargets();
        _w = w; _h = h;
        _qw = Math.Max(1, w / Downscale);
        _qh = Math.Max(1, h / Downscale);
        _a = Raylib.LoadRenderTexture(_qw, _qh);
        _b = Raylib.LoadRenderTexture(_qw, _qh);
        foreach (var t in new[] { _a.Texture, _b.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    /// <summary>Opens the glow layer of a viewport this size, with the bright pass on for the sprites drawn next.</summary>
    public void BeginGlowLayer(int w, int h, float threshold)
    {
        Ensure(Math.Max(1, w), Math.Max(1, h));
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(Color.Black);
        Raylib.SetShaderValue(_bright, _locThreshold, Math.Clamp(threshold, 0f, 0.999f), ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_bright);
    }

    /// <summary>Ends the bright pass; the layer stays open for glowing materials.</summary>
    public void EndBrightPass() => Raylib.EndShaderMode();

    /// <summary>Closes the glow layer and blurs it (across, then down, where the glow's strength is applied).</summary>
    public void EndGlowLayer(float intensity)
    {
        Raylib.EndTextureMode();
        BlurPass(_a, _b, new Vector2(1f / _qw, 0), 1f);
        BlurPass(_b, _a, new Vector2(0, 1f / _qh), Math.Max(0f, intensity));
    }

    private void BlurPass(RenderTexture2D from, RenderTexture2D to, Vector2 direction, float gain)
    {
        Raylib.BeginTextureMode(to);
        Raylib.SetShaderValue(_blur, _locDirection, direction, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_blur, _locGain, gain, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_blur);
        Raylib.DrawTexturePro(from.Texture, Flipped(from.Texture), new Rectangle(0, 0, _qw, _qh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Adds the glow over the picture in the window's viewport.</summary>
    public void Composite(float x, float y)
    {
        var dest = new Rectangle(x, y, _w, _h);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(_a.Texture, Flipped(_a.Texture), dest, Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    // Offscreen pictures are stored bottom-up.
    private static Rectangle Flipped(Texture2D t) => new(0, 0, t.Width, -t.Height);

    private void FreeTargets()
    {
        if (_w == 0) return;
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _w = _h = 0;
    }

    public void Dispose()
    {
        FreeTargets();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
    }
}
