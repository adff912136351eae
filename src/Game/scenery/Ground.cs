using Orvik;
using Plinth;

namespace Vantora.GameLogic;

/// <summary>The ground in front of the towers: the nibs standing on it get their drawing order and a random player colour.</summary>
public class Ground : GameBehaviour
{
    /// <inheritdoc />
    public override void VStart()
    {
        base.VStart();
        var colors = Colors.GetList();
        var guys = Object.GetComponentsInChildren<Guy>(includeInactive: true);
        for (var i = 0; i < guys.Length; i++)
        {
            var guy = guys[i];
            guy.Position = i * GuyPosition.InFront;
            guy.Color = colors[Rng.Range(0, colors.Count)];
            guy.Generate();
        }
    }
}
