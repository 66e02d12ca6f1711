using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>Keeps a weather emitter over the main camera, so rain or snow falls wherever the view goes.</summary>
public sealed class FollowMainCamera : Behaviour
{
    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        transform.position = cam.transform.position;
    }
}
