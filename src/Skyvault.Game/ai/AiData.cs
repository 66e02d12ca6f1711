using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The opponent roster: racing templates, police templates and the car's figures.</summary>
[Serializable]
public class AiCarData
{
    /// <summary>Opponent templates; a model index is drawn from 0 to 8, so at least nine.</summary>
    public GameObject?[] aiModels = Array.Empty<GameObject?>();
    /// <summary>Police templates.</summary>
    public GameObject?[] policeCars = Array.Empty<GameObject?>();
    public string carName = "";
    /// <summary>Top speed figure.</summary>
    public int Mph = 100;
    public int Bph;
    public Color color = Color.White;
    public int wheel;
    public Texture? decal;
}

[Serializable]
public class AiInfo
{
    public AiCarData carData = new();
}

[Serializable]
public class AiData
{
    public AiInfo aiInfo = new();
    /// <summary>Opponents to spawn (the level's mode may replace it).</summary>
    public int totalAis = 3;
}

/// <summary>Colours offered to opponents.</summary>
[Serializable]
public class AICarColors
{
    public Color[] _colors = Array.Empty<Color>();
}
