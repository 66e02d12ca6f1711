namespace Skyvault.Platform.Ads;

/// <summary>What an ad is, for counting and the log.</summary>
public enum AdKind { Banner, MediumBanner, Interstitial, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, TopLeft }

/// <summary>A banner's size in device-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard 320×50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The 300×250 medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}×{Height}";
}

/// <summary>What a watched rewarded video grants; the game decides what it pays for it.</summary>
public readonly record struct AdReward(string Type, int Amount);

/// <summary>Handed to the initialization callback once the service is ready.</summary>
public sealed class AdInitStatus
{
    internal AdInitStatus() { }
    public bool Ready => true;
}

/// <summary>Where an ad handle's load stands.</summary>
public enum AdLoadState { NotLoaded, Loading, Loaded, Failed, Shown, Destroyed }

internal static class AdNames
{
    public static string Of(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.MediumBanner => "medium banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
