namespace Kelvane.Platform;

/// <summary>
/// The program's audio output. <see cref="Backend"/> null means silent: sources then keep
/// time from their clips' lengths and game time, so <see cref="AudioSource.isPlaying"/> and
/// everything the game decides from it behave as they would with sound.
/// </summary>
public static class AudioSystem
{
    /// <summary>The output; set it before sources start playing (switching mid-run drops their voices).</summary>
    public static IAudioBackend? Backend
    {
        get => ProgramState<State>.Current.Backend;
        set => ProgramState<State>.Current.Backend = value;
    }

    private sealed class State
    {
        public IAudioBackend? Backend;
    }

    /// <summary>Makes sure the engine calls the backend's per-frame update.</summary>
    internal static void Attach(Engine engine)
    {
        if (engine.GetSystem<AudioFrameSystem>() == null) engine.AddSystem(new AudioFrameSystem());
    }

    private sealed class AudioFrameSystem : IFrameSystem
    {
        public void Step(float deltaTime) => Backend?.Update();
    }
}
