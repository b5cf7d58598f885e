using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// A piece of the desktop backend with a part in the loop (audio, interface drawing, ...). The app
/// calls, in order: <see cref="Init"/> once before the first scene is built, on another thread while
/// the window opens (so it must not need the window or its GL context);
/// each frame <see cref="BeforeFrame"/>, the host's frame, <see cref="AfterFrame"/>, the 3D scene,
/// <see cref="Draw"/>; and <see cref="IDisposable.Dispose"/> at quit, before the window closes.
/// </summary>
public interface IDesktopSubsystem : IDisposable
{
    void Init(GameHost host, CommandLine options);
    void BeforeFrame(GameHost host) { }
    void AfterFrame(GameHost host) { }
    /// <summary>Inside the frame's drawing, after the 3D scene, in window pixels (top-left origin, raylib's 2D).</summary>
    void Draw(GameHost host, int width, int height) { }
}
