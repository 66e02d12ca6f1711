using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A glow-and-glitch flash that wanders over a set of four images: one image glows and glitches,
/// fades out over 400 frames, and the flash jumps to another. Its materials carry "_Glow" and
/// "_GlitchAmount"; the images themselves brighten with the glow, since a canvas image draws plain.
/// </summary>
public class UiImageEffect : Behaviour
{
    public const string GlowProperty = "_Glow", GlitchProperty = "_GlitchAmount";
    const float Step = 0.01f, ModeGlowStep = 0.02f;

    public Image?[] storeglitheffect = Array.Empty<Image?>();
    public Image?[] storegloweffect = Array.Empty<Image?>();
    public Image?[] modeglowglitheffect = Array.Empty<Image?>();
    public Material?[] _glithglow = Array.Empty<Material?>();
    public Material?[] _glow = Array.Empty<Material?>();
    public Material?[] _modeglow = Array.Empty<Material?>();
    public float GlowIntensity;
    public float glithnum;
    public int randomnum;
    public bool animactive;

    [NotCopied] readonly Dictionary<Material, (Image Image, Color Base)> _shown = new();

    public override void Start()
    {
        StaticVariables._ipageid = 3;
        animactive = true;
        GlowIntensity = 2f;
        glithnum = 4f;
        _glithglow = MaterialsOf(storeglitheffect);
        _glow = MaterialsOf(storegloweffect);
        _modeglow = MaterialsOf(modeglowglitheffect);
        for (int i = 0; i < storeglitheffect.Length; i++) Log.Info("i" + i);
        randomnum = Pick();
        Write(_glow, randomnum, 2f, 4f);
        Write(_glithglow, randomnum, 4f, 4f);
    }

    public override void Update()
    {
        if (!animactive) return;
        if (StaticVariables._ipageid == 3)
        {
            GlowIntensity = MathF.Max(GlowIntensity, 0f);
            if (Spent())
            {
                randomnum = Pick();
                glithnum = 0f;
                WriteStore();
                GlowIntensity = 2f;
                glithnum = 4f;
            }
            else { GlowIntensity -= Step; glithnum -= Step; }
            WriteStore();
        }
        else if (StaticVariables._ipageid == 6)
        {
            GlowIntensity = MathF.Max(GlowIntensity, 0f);
            if (Spent())
            {
                randomnum = Pick();
                glithnum = 0f;
                Write(_modeglow, randomnum, GlowIntensity, 0f);
                animactive = false;
                Invoke(nameof(effectstart), 1f);
            }
            else { GlowIntensity -= ModeGlowStep; glithnum -= Step; }
            Write(_modeglow, randomnum, GlowIntensity, glithnum);
        }
    }

    /// <summary>Starts the next flash after the mode page's pause.</summary>
    public void effectstart()
    {
        GlowIntensity = 2f;
        glithnum = 4f;
        animactive = true;
    }

    // Steps of 0.01 from 4 never land exactly on 0 in floats; half a step from it counts as spent.
    bool Spent() => glithnum <= Step * 0.5f;

    void WriteStore()
    {
        Write(_glow, randomnum, GlowIntensity, glithnum);
        Write(_glithglow, randomnum, glithnum, glithnum);
    }

    /// <summary>One of the four images (fewer when a group is short).</summary>
    int Pick()
    {
        int n = Math.Min(4, MinCount());
        return n <= 1 ? 0 : Rng.Range(0, n);
    }

    int MinCount()
    {
        int n = int.MaxValue;
        foreach (var g in new[] { storeglitheffect, storegloweffect, modeglowglitheffect }) if (g.Length > 0) n = Math.Min(n, g.Length);
        return n == int.MaxValue ? 0 : n;
    }

    Material?[] MaterialsOf(Image?[] images)
    {
        var mats = new Material?[images.Length];
        for (int i = 0; i < images.Length; i++)
        {
            var img = images[i];
            if (!img) continue;
            var m = new Material(ShaderKind.Unlit) { name = img!.name + " Glow" };
            mats[i] = m;
            _shown[m] = (img, img.color);
        }
        return mats;
    }

    void Write(Material?[] mats, int index, float glow, float glitch)
    {
        if (index < 0 || index >= mats.Length || mats[index] is not { } m) return;
        m.SetFloat(GlowProperty, glow);
        m.SetFloat(GlitchProperty, glitch);
        if (_shown.TryGetValue(m, out var s) && s.Image)
        {
            float k = 1f + 0.15f * MathF.Max(0f, glow);
            s.Image.color = new Color(s.Base.r * k, s.Base.g * k, s.Base.b * k, s.Base.a);
        }
    }
}
