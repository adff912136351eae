using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>The root model is ready for views to attach to it.</summary>
public sealed class ModelReadyEventArgs : EventArgs
{
    public ModelReadyEventArgs(Halvane model) => Model = model;

    /// <summary>The root model.</summary>
    public Halvane Model { get; }
}
