/*
 * Checks who owns a material and how its properties are stored. Reading material or materials on a
 * renderer swaps in private copies, while sharedMaterial hands out whatever is in the slot, so the
 * tests compare references as well as colours. The other tests set shader properties by name, read
 * them back through the matching C# properties, and check that a shader's kind follows from its
 * name.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Rendering;

public class MaterialTests
{
    static MeshRenderer Renderer(Material m)
    {
        var go = new GameObject("R");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1, 1, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void Material_access_makes_a_per_renderer_copy_once_and_leaves_the_shared_one()
    {
        using var w = new BareWorld();
        var shared = new Material("Body", Color.Red);
        var a = Renderer(shared);
        var b = Renderer(shared);

        // The first read copies the shared material and puts the copy in the renderer's slot. That
        // is why sharedMaterial returns the copy afterwards, and why painting it blue leaves
        // shared, and with it b, red.
        var own = a.material;
        own.color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // A material assigned through .material counts as the renderer's own.
        var given = new Material("Given", Color.Green);
        // An assigned material is not copied again on the next read, so the caller's reference
        // stays the one in use.
        b.material = given;
        Assert.Same(given, b.material);
    }

    [Fact]
    public void Materials_array_copies_every_slot_and_submeshes_past_the_end_use_the_last()
    {
        using var w = new BareWorld();
        var m0 = new Material("A", Color.White); var m1 = new Material("B", Color.Black);
        var r = Renderer(m0);
        r.sharedMaterials = new[] { m0, m1 };
        var copies = r.materials;
        Assert.NotSame(m0, copies[0]);
        Assert.NotSame(m1, copies[1]);
        // Index 5 is past the two slots and is clamped to the last one. It gives the copy, not m1,
        // because reading materials has already replaced the slots.
        Assert.Same(copies[1], r.MaterialFor(5));
    }

    [Fact]
    public void Named_properties_read_back_and_copies_are_independent()
    {
        var m = new Material(Shader.Find("Transparent/Diffuse"));
        Assert.Equal(ShaderKind.Transparent, m.kind);
        Assert.True(m.transparent);
        m.SetColor("_Color", new Color(1, 0, 0, 0.5f));
        m.SetColor("_EmissionColor", Color.Yellow);
        m.SetColor("_SpecColor", Color.Gray);
        m.SetFloat("_Shininess", 0.7f);
        // This name has no C# property in the test; it shows that arbitrary names are stored too.
        m.SetFloat("_Wobble", 3f);
        var tex = Texture2D.Checker(8, 2, Color.White, Color.Black);
        m.SetTexture("_MainTex", tex);
        m.SetTextureScale("_MainTex", new Vector2(4, 2));
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0f));
        // Taken after the last write, so the check at the end shows that neither the reads nor the
        // changes to the copy touch this material's version.
        int v = m.Version;

        Assert.Equal(new Color(1, 0, 0, 0.5f), m.color);
        Assert.Equal(Color.Yellow, m.emissionColor);
        Assert.Equal(0.7f, m.shininess);
        Assert.Equal(3f, m.GetFloat("_Wobble"));
        // An unset float reads as 0, the same as one set to 0; HasProperty tells the two apart.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Same(tex, m.mainTexture);
        Assert.Equal(new Vector2(4, 2), m.mainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0f), m.GetTextureOffset("_MainTex"));
        Assert.True(m.HasProperty("_Wobble"));
        Assert.False(m.HasProperty("_Missing"));

        var copy = new Material(m);
        copy.SetFloat("_Wobble", 9f);
        Assert.Equal(3f, m.GetFloat("_Wobble"));
        Assert.Equal(m.color, copy.color);
        Assert.Equal(v, m.Version);
    }

    [Theory]
    [InlineData("Standard", ShaderKind.Lit)]
    [InlineData("Unlit/Texture", ShaderKind.Unlit)]
    [InlineData("Legacy Shaders/Transparent/Diffuse", ShaderKind.Transparent)]
    [InlineData("Particles/Additive", ShaderKind.Additive)]
    [InlineData("Sprites/Default", ShaderKind.Transparent)]
    public void Shader_kind_is_read_from_the_name(string name, ShaderKind kind)
    {
        Assert.Equal(kind, Shader.Find(name).kind);
        // Find hands back one instance per name, so shaders can be compared by reference.
        Assert.Same(Shader.Find(name), Shader.Find(name));
    }
}
