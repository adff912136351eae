using Plinth;

namespace Vantora.GameLogic;

/// <summary>The loading cover: it hides itself as soon as the scene starts.</summary>
public class Preloader : Script
{
    /// <inheritdoc />
    protected override void Start() => Object.SetActive(false);
}
