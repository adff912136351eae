/*
 * Pins down the base class that gives the model its change notifications, and the small colour and
 * array helpers. Probe is the smallest possible model, with one int behind SetField, so the
 * notification rules can be seen without game logic; Player is used where the comparison of
 * colours and nullable values matters. The random helpers are checked by repetition over small
 * ranges, where all outcomes can be listed.
 */
using Plinth;
using Vantora.GameLib;
using Vantora.GameModel;

namespace GameTests.Model;

public class ObservableModelTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    private sealed class Probe : Vantora.GameLib.Model
    {
        private int _count;

        public int Count { get => _count; set => SetField(ref _count, value); }

        /// <summary>
        /// Exposes SetField's result, which tells whether the value changed. The name is given
        /// explicitly because the change is made from a method not called Count.
        /// </summary>
        public bool Set(int value) => SetField(ref _count, value, nameof(Count));
    }

    [Fact]
    public void A_property_notifies_its_name_once_per_real_change()
    {
        var probe = new Probe();
        probe.PropertyChanged += _log.Properties();
        // 0 is already the field's default, so this is no change.
        Assert.False(probe.Set(0));
        Assert.True(probe.Set(2));
        Assert.False(probe.Set(2));
        Assert.Equal(new[] { "Count" }, _log.Lines);
    }

    [Fact]
    public void Subscribers_see_the_new_value_and_run_in_subscription_order()
    {
        var probe = new Probe();
        // Reads the property from the sender inside the handler: seeing 5 proves the field is
        // written before the event is raised.
        probe.PropertyChanged += (s, e) => _log.Add("first " + ((Probe)s!).Count);
        probe.PropertyChanged += (s, e) => _log.Add("second " + ((Probe)s!).Count);
        probe.Count = 5;
        Assert.Equal(new[] { "first 5", "second 5" }, _log.Lines);
    }

    [Fact]
    public void Colours_compare_exactly_and_an_empty_malus_equals_an_empty_malus()
    {
        var player = new Player("1", Color.White, 1, "A");
        player.PropertyChanged += _log.Properties();
        // Of the five assignments, two are changes: the alpha going from 1 to 0.5, and the malus
        // from null to Bomb. White to White, null to null and Bomb to Bomb stay silent.
        player.Color = Color.White;
        player.Color = Color.White.WithAlpha(0.5f);
        player.Malus = null;
        player.Malus = Malus.Bomb;
        player.Malus = Malus.Bomb;
        Assert.Equal(new[] { "Color", "Malus" }, _log.Lines);
    }

    [Fact]
    public void ClearEvents_silences_every_subscriber()
    {
        var probe = new Probe();
        probe.PropertyChanged += _log.Properties();
        probe.ClearEvents();
        probe.Count = 3;
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_selector_gives_its_property_name_and_anything_else_is_refused()
    {
        var probe = new Probe();
        Assert.Equal("Count", Vantora.GameLib.Model.GetPropertyName(() => probe.Count));
        // Adding 1 makes the body a binary expression, which has no member name to give.
        var notMember = Assert.Throws<ArgumentException>(() => Vantora.GameLib.Model.GetPropertyName(() => probe.Count + 1));
        Assert.StartsWith("The body must be a member expression", notMember.Message);
        var missing = Assert.Throws<ArgumentNullException>(() => Vantora.GameLib.Model.GetPropertyName<int>(null!));
        Assert.Equal("selectorExpression", missing.ParamName);
    }

    /// <summary>
    /// In the last row 2 is clamped to FF and -1 to 00, 0.0392157 × 255 is 10, written 0A, and the
    /// alpha of 0 gives 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false, "#FFFFFF")]
    [InlineData(1f, 1f, 1f, 1f, true, "#FFFFFFFF")]
    [InlineData(0f, 0f, 0f, 1f, false, "#000000")]
    [InlineData(1f, 0f, 0f, 1f, true, "#FF0000FF")]
    [InlineData(2f, -1f, 0.0392157f, 0f, true, "#FF000A00")]
    public void HexString_writes_clamped_upper_case_channels(float r, float g, float b, float a, bool alpha, string expected)
    {
        Assert.Equal(expected, ColorUtils.HexString(new Color(r, g, b, a), alpha));
        // Leaving the argument out must mean the same as passing false.
        if (!alpha) Assert.Equal(expected, ColorUtils.HexString(new Color(r, g, b, a)));
    }

    [Fact]
    public void RandomInteger_reaches_both_ends_of_its_closed_range_and_nothing_beyond()
    {
        var seen = new HashSet<int>();
        // With four possible values, 2000 draws make missing one of them practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(ArrayUtils.RandomInteger(2, 5));
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
    }

    [Fact]
    public void Shuffles_keep_every_element_and_leave_a_single_one_alone()
    {
        // Declared as IList because a ref argument must have exactly the parameter's type.
        IList<int> one = new List<int> { 9 };
        ArrayUtils.ShuffleList(ref one);
        Assert.Equal(new[] { 9 }, one);

        var orders = new HashSet<string>();
        // Two elements have two orders, and 200 shuffles must produce both; a shuffle that always
        // swaps, or never does, would yield one.
        for (int i = 0; i < 200; i++)
        {
            IList<int> two = new List<int> { 1, 2 };
            ArrayUtils.ShuffleList(ref two);
            orders.Add(string.Join(",", two));
        }
        Assert.Equal(new[] { "1,2", "2,1" }, orders.Order());

        var array = Enumerable.Range(0, 10).ToArray();
        ArrayUtils.ShuffleArray(ref array);
        Assert.Equal(Enumerable.Range(0, 10), array.Order());
        // Ten elements have 3,628,800 orders, so getting the starting one back is very unlikely.
        Assert.NotEqual(Enumerable.Range(0, 10), array);
    }
}
