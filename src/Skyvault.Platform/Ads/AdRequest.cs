namespace Skyvault.Platform.Ads;

/// <summary>One ad request. Test devices get test ads only; "SIMULATOR" stands for every emulator.</summary>
public sealed class AdRequest
{
    public const string Simulator = "SIMULATOR";
    readonly List<string> _testDevices = new();

    public IReadOnlyList<string> TestDevices => _testDevices;

    public AdRequest AddTestDevice(string deviceId)
    {
        if (!string.IsNullOrEmpty(deviceId) && !_testDevices.Contains(deviceId)) _testDevices.Add(deviceId);
        return this;
    }

    /// <summary>A physical device's id as the service prints it: 32 upper-case hexadecimal characters.</summary>
    public static bool IsDeviceId(string? id)
    {
        if (id is null || id.Length != 32) return false;
        foreach (var c in id) if (c is not (>= '0' and <= '9' or >= 'A' and <= 'F')) return false;
        return true;
    }
}
