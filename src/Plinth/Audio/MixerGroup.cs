namespace Plinth.Audio;

/// <summary>The mixer's groups. Music and Fx both feed Master.</summary>
public enum MixerGroup
{
    /// <summary>Everything heard; its level scales Music and Fx too.</summary>
    Master,

    /// <summary>The music.</summary>
    Music,

    /// <summary>Sound effects of the game.</summary>
    Fx,
}
