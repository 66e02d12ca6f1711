/*
 * Holds fixed colour values that UiKit copies once into static readonly fields of its own, so a
 * colour added here also needs a field there before pages can reach it through UiKit.
 */
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>The game's colours, shared by the menus and the race screen.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.06f, 0.07f, 0.12f);
    public static readonly Color Night = new(0.08f, 0.10f, 0.20f);
    public static readonly Color Deep = new(0.12f, 0.16f, 0.34f);
    public static readonly Color Sky = new(0.22f, 0.52f, 0.92f);
    public static readonly Color Accent = new(1f, 0.55f, 0.10f);
    public static readonly Color AccentDark = new(0.80f, 0.33f, 0.04f);
    /// <summary>
    /// Button focus glows reuse this with alpha 0.32, so changing it also recolours the keyboard
    /// selection cue.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.80f, 0.20f);
    public static readonly Color Paper = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.70f, 0.75f, 0.88f);
    /// <summary>
    /// The one entry that sets an alpha: at 0.86, cards let about 14% of the dimmed backdrop
    /// through.
    /// </summary>
    public static readonly Color PanelFill = new(0.07f, 0.09f, 0.18f, 0.86f);
    public static readonly Color Go = new(0.22f, 0.78f, 0.38f);
    public static readonly Color Danger = new(0.90f, 0.20f, 0.18f);
    public static readonly Color NitroFrom = new(0.25f, 0.85f, 1f);
    public static readonly Color NitroTo = new(0.35f, 0.35f, 1f);
}
