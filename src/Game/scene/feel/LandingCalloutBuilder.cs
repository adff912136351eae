/*
 * Builds the callout's objects once, with both texts empty, and hands the box, the texts and their
 * shadows to the LandingCallout component on the canvas.
 */
using System.Numerics;
using Plinth;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>The landing callout: a canvas over the play area, under the players' cards, with the word and its streak line.</summary>
internal static class LandingCalloutBuilder
{
    public static void Build(SceneObject views)
    {
        var canvas = UiKit.Canvas("Landing Callout", views.Transform, 15);
        // Anchored at the canvas's top middle, so the negative y moves the box down by TOP.
        var box = UiKit.Rect("Callout", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(1200f, 340f), new Vector2(0f, -LandingCallout.TOP));
        box.Object.AddComponent<UiGroup>();
        var center = new Vector2(0.5f, 0.5f);
        var (word, wordShadow) = UiKit.ShadowedText("Word", box, center, new Vector2(1200f, 250f), new Vector2(0f, 40f), "", LandingCallout.PERFECT_FONT, Color.White);
        // Measured from centres, the word spans -85 to 165 and the streak -160 to -80, inside the
        // box's ±170.
        var (streak, streakShadow) = UiKit.ShadowedText("Streak", box, center, new Vector2(1000f, 80f), new Vector2(0f, -120f), "", LandingCallout.STREAK_FONT, Color.White);
        var callout = canvas.AddComponent<LandingCallout>();
        callout.Box = box;
        callout.Word = word;
        callout.WordShadow = wordShadow;
        callout.Streak = streak;
        callout.StreakShadow = streakShadow;
    }
}
