using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Widgets;
using static Skyvault.Game.UiKit;

namespace Skyvault.Game;

/// <summary>What <see cref="MinimapBuilder.Build"/> made.</summary>
public sealed record MinimapParts(MinimapController controller, Minimap minimap, Camera camera, RenderTexture texture, RectTransform frame);

/// <summary>
/// Makes the race minimap: a top-down map camera over the player drawing the ground into a render
/// texture, and a rounded map in the bottom-left of the race screen (between the position card and the
/// pedals) with an arrow per racer. Sizes are in the canvas's 1920×1080 reference space; y grows up.
/// </summary>
public static class MinimapBuilder
{
    /// <summary>Side of the map on the race screen.</summary>
    public const float Size = 360f;
    /// <summary>Half the ground width shown, in metres.</summary>
    public const float ViewHalfSize = 150f;
    /// <summary>The camera's picture spans this many times the shown window, so it is retaken rarely.</summary>
    public const float PictureZoom = 3f;
    /// <summary>Side of the render texture in pixels.</summary>
    public const int TextureSize = 768;
    /// <summary>Height of the map camera above the level's origin; the ground lies well within its far plane.</summary>
    public const float CameraHeight = 400f;

    static readonly Color PlayerArrow = new(0.22f, 0.78f, 0.38f);

    /// <summary>Builds the map under <paramref name="hudParent"/> (the race panel) and its camera at the scene root.</summary>
    public static MinimapParts Build(Transform hudParent)
    {
        var texture = new RenderTexture(TextureSize, TextureSize) { name = "MinimapTexture" };

        var camObj = new GameObject("MinimapCamera");
        camObj.transform.SetPositionAndRotation(new Vector3(0f, CameraHeight, 0f), Quat.Euler(90f, 0f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = ViewHalfSize * PictureZoom;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = CameraHeight + 600f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.22f, 0.26f);
        cam.cullingMask = 1 << Physics.GroundLayer;   // road, ramps and terrain: the cars are icons
        cam.depth = -10f;
        cam.targetTexture = texture;
        cam.enabled = false;                          // draws only when the map asks for a picture
        var minimap = camObj.AddComponent<Minimap>();

        var frame = UiKit.Image("Minimap", hudParent, BottomLeft, new Vector2(40f, 330f), new Vector2(Size, Size), new Color(0f, 0f, 0f, 0.55f), Sprite.RoundedRect(0.2f), pivot: BottomLeft);
        frame.raycastTarget = false;
        var rim = UiKit.Deco("MinimapRim", frame.transform, Centre, Vector2.Zero, new Vector2(Size - 8f, Size - 8f), Paper with { a = 0.85f }, Sprite.RoundedRect(0.19f));

        var viewRt = UiKit.Rect("MinimapView", rim.transform, Centre, Vector2.Zero, new Vector2(Size - 20f, Size - 20f));
        var view = viewRt.gameObject.AddComponent<MapView>();
        view.emptyColor = cam.backgroundColor;
        view.cornerRadius = 0.17f;
        view.raycastTarget = false;

        var icons = UiKit.Group("MinimapIcons", viewRt);
        var north = UiKit.Label("MinimapNorth", icons.transform, "N", 30, Centre, Vector2.Zero, new Vector2(40f, 40f), Gold, TextAnchor.MiddleCenter, bold: true, outline: true);

        var templates = new GameObject("IconTemplates", frame.transform, typeof(RectTransform));
        templates.SetActive(false);
        var playerIcon = Arrow("PlayerIcon", templates.transform, 46f, PlayerArrow);
        var racerIcon = Arrow("RacerIcon", templates.transform, 32f, Paper);

        var controller = frame.gameObject.AddComponent<MinimapController>();
        controller.mapCamera = cam;
        controller.mapTexture = texture;
        controller.mapView = view;
        controller.iconLayer = (RectTransform)icons.transform;
        controller.playerIconTemplate = playerIcon;
        controller.iconTemplate = racerIcon;
        controller.playerColor = PlayerArrow;
        controller.pictureZoom = PictureZoom;
        controller.northMarker = north.rectTransform;
        return new MinimapParts(controller, minimap, cam, texture, frame.rectTransform!);
    }

    static readonly Sprite ArrowSprite = new("Map arrow", new[]
    {
        // A dark rim under the coloured head, so the arrow reads on grass, sand and asphalt alike.
        SpriteShape.Polygon(new Color(0.05f, 0.07f, 0.1f), new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.76f), new Vector2(0f, 1f)),
        SpriteShape.Polygon(Color.White, new Vector2(0.5f, 0.12f), new Vector2(0.86f, 0.9f), new Vector2(0.5f, 0.69f), new Vector2(0.14f, 0.9f)),
    });

    static Image Arrow(string name, Transform parent, float size, Color color)
    {
        var img = UiKit.Deco(name, parent, Centre, Vector2.Zero, new Vector2(size, size), color, ArrowSprite);
        return img;
    }
}
