namespace Vantora.GameView;

/// <summary>The interface sounds the audio handler plays.</summary>
public enum Sound
{
    Woosh = 0,
    Cooldown = 1,
    Bell = 2,
}
