/*
 * Checks that bindings between a component and an event source deliver values while they live, and
 * let go of the source when disposed or when the component is destroyed. Score is the source:
 * setting Points raises its three events, and Listeners counts the handlers still attached, which
 * is how a leaked subscription would show. View is a bare component to bind from.
 */
using System.ComponentModel;
using Plinth;

namespace PlinthTests.Binding;

public sealed class BindingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Score : INotifyPropertyChanged
    {
        private int _points;
        public event PropertyChangedEventHandler? PropertyChanged;
        public event EventHandler<EventArgs>? Scored;
        public event Action<int>? Tick;
        public int Points
        {
            get => _points;
            set
            {
                _points = value;
                PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Points)));
                Scored?.Invoke(this, EventArgs.Empty);
                Tick?.Invoke(value);
            }
        }
        /// <summary>
        /// Announces a property other than Points, which a binding to Points must ignore.
        /// </summary>
        public void Rename() => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs("Name"));
        public int Listeners => (PropertyChanged?.GetInvocationList().Length ?? 0) + (Scored?.GetInvocationList().Length ?? 0) + (Tick?.GetInvocationList().Length ?? 0);
    }

    /// <summary>
    /// Qualified because System.ComponentModel has a Component too.
    /// </summary>
    private sealed class View : Plinth.Component;

    [Fact]
    public void A_binding_hands_the_current_value_at_once_then_each_change_of_its_property_until_disposed()
    {
        var source = new Score { Points = 3 };
        var view = SceneObject.Create("View").AddComponent<View>();
        var seen = new List<int>();
        var binding = view.Bind(source, nameof(Score.Points), s => s.Points, seen.Add);
        source.Points = 5;
        source.Rename();
        binding.Dispose();
        // A second Dispose must be harmless.
        binding.Dispose();
        source.Points = 8;
        Assert.Equal(new[] { 3, 5 }, seen);
        Assert.False(binding.IsBound);
        Assert.Equal(0, source.Listeners);

        // No source yet: nothing is applied and nothing is held.
        Assert.False(view.Bind<Score, int>(null, nameof(Score.Points), s => s.Points, seen.Add).IsBound);
    }

    [Fact]
    public void Every_kind_of_binding_is_dropped_when_its_component_is_destroyed()
    {
        var source = new Score();
        var obj = SceneObject.Create("View");
        var view = obj.AddComponent<View>();
        int refreshes = 0, handled = 0, tracked = 0;
        view.Bind(source, nameof(Score.Points), s => s.Points, _ => refreshes++);
        view.BindEvent<EventArgs>(h => source.Scored += h, h => source.Scored -= h, () => refreshes++);
        view.BindEvent<int>(h => source.Tick += h, h => source.Tick -= h, () => refreshes++);
        view.OnEvent<EventArgs>(h => source.Scored += h, h => source.Scored -= h, (_, _) => handled++);
        view.Track(() => tracked++);
        // Bind and both BindEvent calls run their action at once, giving 3; OnEvent and Track do
        // not. The next change runs the three again, hence 6, and the OnEvent handler once.
        Assert.Equal(3, refreshes);
        source.Points = 1;
        Assert.Equal((6, 1), (refreshes, handled));
        // One handler on PropertyChanged, two on Scored, one on Tick; Track attaches none.
        Assert.Equal(4, source.Listeners);

        Scene.Destroy(obj);
        _host.RunFrames(1);
        // With the component gone this change must reach nobody, and Track's action has run once.
        source.Points = 2;
        Assert.Equal((6, 1, 1), (refreshes, handled, tracked));
        Assert.Equal(0, source.Listeners);
    }
}
