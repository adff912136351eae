namespace Vantora.GameView;

/// <summary>A screen shown between scenes; it has no behaviour of its own.</summary>
public class ViewInterstitial : AbstractLocalView
{
}
