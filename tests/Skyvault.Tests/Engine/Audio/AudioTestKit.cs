using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Audio;

internal static class AudioTestKit
{
    /// <summary>A clip holding one value throughout, so mixed levels read straight off the output.</summary>
    public static AudioClip Flat(float seconds, float value = 0.5f, int rate = 44100)
    {
        var data = new float[(int)MathF.Round(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip($"flat{seconds}", data, rate);
    }

    /// <summary>A live source on its own object; not playing until asked.</summary>
    public static AudioSource Source(AudioClip? clip, Vector3 position = default, string name = "Speaker")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    public static AudioListener Listener(Vector3 position = default, float yaw = 0f)
    {
        var go = new GameObject("Ears");
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        return go.AddComponent<AudioListener>();
    }

    public static IReadOnlyList<AudioVoice> Voices => AudioSystem.Current?.Voices ?? Array.Empty<AudioVoice>();
}
