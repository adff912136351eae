namespace Plinth.UI;

/// <summary>The transform of an object on the screen canvas.</summary>
public class UiRect : Transform
{
}
