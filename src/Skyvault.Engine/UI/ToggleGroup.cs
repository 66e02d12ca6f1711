namespace Skyvault.Engine;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    [NotCopied] List<Toggle>? _toggles;

    /// <summary>When true, the on toggle can be clicked off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    List<Toggle> Toggles => _toggles ??= new List<Toggle>();

    internal void Register(Toggle t) { if (!Toggles.Contains(t)) Toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles?.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in Toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.isOn)
            {
                bool allow = allowSwitchOff;
                allowSwitchOff = true;   // the newly-on toggle keeps the group valid
                try { t.Set(false, notify); }
                finally { allowSwitchOff = allow; }
            }
    }

    public bool AnyTogglesOn() => Toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => Toggles.Where(t => t.isOn).ToArray();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try { foreach (var t in Toggles.ToArray()) t.Set(false, sendCallback); }
        finally { allowSwitchOff = allow; }
    }
}
