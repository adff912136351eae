using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The start menu of "Main": the carousel of the four modes (1920 units apart, each with its name, a picture and a
/// line), the dots that mark the selection, the "How to play" overlay, two columns of four card slots, and the hint line
/// saying what the phone buttons and the keys do.
/// </summary>
internal static class MenuBuilder
{
    /// <summary>The modes on the carousel from left to right, as "next" walks them.</summary>
    public static readonly GameMode[] RING = [GameMode.Coop, GameMode.Selfish, GameMode.NoMercy, GameMode.Online];

    public const string HINT_PHONE = "Phone:  the arrows change the mode  •  How to play  •  Start";
    public const string HINT_KEYS = "Keyboard:  ← → change the mode  •  H how to play  •  Enter starts";

    /// <summary>Height of the carousel's middle above the screen's middle: the panels stay clear of the title on the hillside.</summary>
    public const float PANEL_Y = 150f;

    /// <summary>Canvas units between two panels of the carousel.</summary>
    public const float PANEL_SPACING = ViewStart.PANEL_WIDTH;

    /// <summary>Distance of the arrows from the carousel's middle.</summary>
    public const float ARROW_X = 380f;

    /// <summary>Width of a mode's panel on the carousel.</summary>
    public const float MODE_PANEL_WIDTH = 680f;

    /// <summary>Width the carousel needs at full size: a panel and the two arrows beside it.</summary>
    public const float CAROUSEL_WIDTH = 2f * ARROW_X + ARROW_SIZE;

    /// <summary>Diameter of an arrow, canvas units.</summary>
    public const float ARROW_SIZE = 84f;

    /// <summary>Line height of the mode's line under its picture, canvas units.</summary>
    public const int TAGLINE_SIZE = 44;

    private static readonly AnimatorController s_modes = BuildModes();

    /// <summary>The name a player reads for <paramref name="mode"/>.</summary>
    public static string Title(GameMode mode) => mode switch
    {
        GameMode.NoMercy => "No Mercy",
        _ => mode.ToString(),
    };

    private static string Tagline(GameMode mode) => mode switch
    {
        GameMode.Selfish => "Every block for yourself",
        GameMode.Coop => "One tower, all together",
        GameMode.NoMercy => "Two teams, two towers",
        _ => "Your screen against another",
    };

    /// <summary>X of a mode's panel on the carousel strip.</summary>
    public static float PanelX(GameMode mode) => (Array.IndexOf(RING, mode) - 1) * ViewStart.PANEL_WIDTH;

    public static ViewStart Build(SceneObject views, GameViewHandler director)
    {
        var menu = SceneObject.Create("Menu", views.Transform, ui: true);
        menu.AddComponent<Canvas>().SortOrder = 30;
        var layout = menu.AddComponent<MenuLayout>();

        var stage = MenuKit.Stretch("Carousel", menu.Transform);
        layout._stage = stage;
        var slider = MenuKit.Rect("Modes", stage, MenuKit.CENTRE, new Vector2(ViewStart.PANEL_WIDTH, 1080f), Vector2.Zero);
        layout._slider = slider;
        layout._panels = RING.Select(mode => ModePanel(slider, mode)).ToArray();

        var dots = new List<UiImage>();
        for (var i = 0; i < RING.Length; i++) dots.Add(MenuKit.Dot("Dot " + RING[i], stage, new Vector2((i - 1.5f) * 48f, PANEL_Y - 290f), 24f, MenuKit.WHITE));
        layout._dots = dots.ToArray();
        layout._arrows = [Arrow(stage, "←", -ARROW_X), Arrow(stage, "→", ARROW_X)];

        var help = MenuKit.Stretch("Help", menu.Transform);
        layout._help = help;
        var (instructions, panels) = InstructionsBuilder.Build(help);

        var left = Column(menu.Transform, "Players Left", new Vector2(0f, 1f), new Vector2(MenuLayout.MARGIN, -MenuLayout.COLUMN_TOP));
        var right = Column(menu.Transform, "Players Right", new Vector2(1f, 1f), new Vector2(-MenuLayout.MARGIN, -MenuLayout.COLUMN_TOP));
        layout._leftColumn = left;
        layout._rightColumn = right;

        var hint = MenuKit.Panel("Hint", menu.Transform, new Vector2(0.5f, 0f), new Vector2(1140f, 108f), new Vector2(0f, 24f), MenuKit.INK, 30f);
        layout._hint = (UiRect)hint.Transform;
        MenuKit.Text("Phone", hint.Transform, HINT_PHONE, 30, new Vector2(0.5f, 1f), new Vector2(1200f, 46f), new Vector2(0f, -8f));
        MenuKit.Text("Keys", hint.Transform, HINT_KEYS, 30, new Vector2(0.5f, 0f), new Vector2(1200f, 46f), new Vector2(0f, 8f), MenuKit.SOFT);

        var view = menu.AddComponent<ViewStart>();
        view._viewHandler = director;
        view._audio = Scene.FindFirst<AudioHandler>();
        view._instructions = instructions;
        view._instructionsPanels = panels;
        view._modeSlider = slider;
        view._animator = menu.AddComponent<Animator>();
        view._animator.Controller = s_modes;
        view._playersColumns = menu.AddComponent<Players2Columns>();
        view._playersColumns._playersLeft = left;
        view._playersColumns._playersRight = right;
        MatchmakingBuilder.Build(view, (UiRect)hint.Transform);
        director._viewStart = view;
        return view;
    }

    private static (UiRect, UiGroup) ModePanel(UiRect slider, GameMode mode)
    {
        var panel = MenuKit.Panel(mode + " Panel", slider, MenuKit.CENTRE, new Vector2(MODE_PANEL_WIDTH, 520f), new Vector2(PanelX(mode), PANEL_Y), MenuKit.INK, 48f);
        var group = panel.Object.AddComponent<UiGroup>();
        MenuKit.Text("Name", panel.Transform, Title(mode), 100, new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -24f), MenuKit.WHITE, bold: true);
        ModePictures.Mode(MenuKit.Rect("Picture", panel.Transform, MenuKit.CENTRE, new Vector2(560f, 300f), new Vector2(0f, -10f)), mode);
        MenuKit.Text("Line", panel.Transform, Tagline(mode), TAGLINE_SIZE, new Vector2(0.5f, 0f), new Vector2(640f, 60f), new Vector2(0f, 28f), MenuKit.GOLD, bold: true);
        return ((UiRect)panel.Transform, group);
    }

    private static UiRect Arrow(UiRect stage, string glyph, float x)
    {
        var back = MenuKit.Dot("Arrow " + glyph, stage, new Vector2(x, PANEL_Y), ARROW_SIZE, MenuKit.INK);
        MenuKit.Text("Glyph", back.Transform, glyph, 56, MenuKit.CENTRE, new Vector2(ARROW_SIZE, ARROW_SIZE), Vector2.Zero, MenuKit.WHITE, bold: true);
        return (UiRect)back.Transform;
    }

    private static UiRect Column(Transform parent, string name, Vector2 corner, Vector2 position)
    {
        var column = MenuKit.Rect(name, parent, corner, new Vector2(MenuLayout.COLUMN_WIDTH, Players2Columns.SLOTS * MenuLayout.SLOT_PITCH), position);
        MenuKit.Slots(column, Players2Columns.SLOTS, MenuLayout.SLOT_PITCH);
        return column;
    }

    private static AnimatorController BuildModes()
    {
        var controller = new AnimatorController().Param(ViewStart.MODE_PARAM, ParamKind.Int);
        for (var i = 0; i < RING.Length; i++)
        {
            var dot = i;
            var value = (int)RING[i] + 1;
            controller.State(RING[i].ToString(), new AnimationClip(0.2f, false, (o, t) => o.GetComponent<MenuLayout>()?.ShowDot(dot, t)), isDefault: RING[i] == GameMode.Selfish);
            controller.Transition(null, RING[i].ToString(), a => a.GetInteger(ViewStart.MODE_PARAM) == value);
        }

        return controller;
    }
}
