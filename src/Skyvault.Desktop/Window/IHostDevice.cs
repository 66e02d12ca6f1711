namespace Skyvault.Desktop.Window;

/// <summary>
/// A device the window host runs beside the game (the sound device): started once the window is
/// open and before the first scene loads, updated after every frame step, stopped before the window closes.
/// Add one to <see cref="WindowHost.Devices"/> before calling <see cref="WindowHost.Run"/>.
/// </summary>
public interface IHostDevice
{
    void Start();
    void Update();
    void Stop();
}
