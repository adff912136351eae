namespace Orvik;

/// <summary>What kind of scene a manager runs.</summary>
public enum SceneType
{
    MENU = 1,
    LEVEL = 2,
    BOTH = 3,
}
