using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Hubs;
using Plinth.Physics;

namespace Plinth;

/// <summary>
/// The one reset of the engine's process-wide state, so that a test, a benchmark or a second run in the same process
/// starts as a fresh process would. Each class resets its own statics; this calls them all. Registrations (scenes,
/// templates, resources, pools) are definitions, not state, and stay. Main thread only, with no host running.
/// </summary>
public static class ProcessState
{
    /// <summary>
    /// Shuts the engine down (objects, posted work, input, playing sounds, mixer, listener volume, clock and time
    /// scale), forgets the renderer, the sound output, the hub service, the loaded preferences, the web test handler and the settings the game gave (title,
    /// data folder, physics layers, gravity, frame rate), and seeds the shared generator with <paramref name="seed"/>.
    /// </summary>
    public static void Reset(int seed = 0)
    {
        Engine.Shutdown();
        Engine.Renderer = null;
        AudioSystem.Device = new NullAudioDevice();
        ControllerHub.Service = null;
        App.Reset();
        Physics2D.Reset();
        Preferences.Forget();
        Web.Reset();
        ParticleSystem.ResetSeeds();
        Rng.InitState(seed);
    }
}
