using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The player car's windscreen: broken glass after a crash (<see cref="Changetoglassbreak"/>), whole
/// again when the respawn puts the car back (<see cref="ChangetoNormalglassnow"/>). The crash camera
/// effect hides <see cref="Glasseffect"/>.
/// </summary>
public class Playercareffects : Behaviour
{
    public GameObject? Glasseffect, Glassbreakeffect;
    public Material? Glassmat, Glassbreakmat;
    public MeshRenderer? Glassrenderer;

    public void Changetoglassbreak()
    {
        if (Glassrenderer == null) return;
        Glassrenderer.sharedMaterial = Glassbreakmat;
    }

    public void ChangetoNormalglassnow()
    {
        if (Glassrenderer == null) return;
        Glassrenderer.sharedMaterial = Glassmat;
    }
}
