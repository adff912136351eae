using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.Raylib;
using Plinth.UI;

namespace PlinthTests.Graphics;

/// <summary>Pictures and names that come and go (phones taking a seat and leaving) leave nothing behind on the GPU.</summary>
public sealed class SeatTextureTests
{
    private const int SEATS = 60;

    // How each departed picture is let go: unloaded by the game, or only dropped and swept once collected.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Departed_pictures_and_names_are_freed_and_their_places_reused(bool unload)
    {
        using var run = new CleanRun();
        int liveAtStart = -1, liveAtEnd = -1, pagesAtEnd = -1, textsAtEnd = -1;
        Scene.Register("Seats", () =>
        {
            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var face = SceneObject.Create("Face", canvas.Transform, ui: true);
            ((UiRect)face.Transform).SizeDelta = new Vector2(320f, 320f);
            var image = face.AddComponent<UiImage>();
            var name = SceneObject.Create("Name", canvas.Transform, ui: true);
            ((UiRect)name.Transform).SizeDelta = new Vector2(900f, 100f);
            ((UiRect)name.Transform).AnchoredPosition = new Vector2(0f, -300f);
            var text = name.AddComponent<UiText>();
            text.FontSize = 48;
            SceneObject.Create("Seats").AddComponent<Seats>().Setup(image, text, unload, (start, end, pages, texts) =>
                (liveAtStart, liveAtEnd, pagesAtEnd, textsAtEnd) = (start, end, pages, texts));
        });
        using (var host = new DesktopHost(new DesktopOptions { Width = 960, Height = 540, Frames = SEATS * 2 + 80, FrameSeconds = 1f / 60f }))
            host.Run("Seats");
        Assert.True(liveAtEnd <= liveAtStart + 1, $"{liveAtEnd} textures live after {SEATS} seats, {liveAtStart} at the first");
        Assert.Equal(1, pagesAtEnd);
        Assert.True(textsAtEnd <= SEATS + 4, $"{textsAtEnd} texts held");
    }

    // Every other frame a new phone sits down with its own picture and name; the one before leaves.
    private sealed class Seats : Script
    {
        private UiImage _image = null!;
        private UiText _text = null!;
        private bool _unload;
        private Action<int, int, int, int> _report = null!;
        private int _frame, _seat, _liveAtStart;
        private Texture? _shown;

        public void Setup(UiImage image, UiText text, bool unload, Action<int, int, int, int> report) =>
            (_image, _text, _unload, _report) = (image, text, unload, report);

        protected internal override void Update()
        {
            var renderer = (RaylibRenderer)Engine.Renderer!;
            _frame++;
            if (_frame % 2 == 0 && _seat < SEATS)
            {
                if (_shown != null && _unload) _shown.Unload();
                // Pictures only dropped go when the collector takes them; over a party's evening it runs many times
                // between two seats, so the test lets it run now and then rather than wait on the machine's timing.
                if (!_unload && _seat % 8 == 0)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                var img = new Image(320, 320);
                for (int i = 0; i < img.Pixels.Length; i += 4) (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]) = ((byte)_seat, 90, 200, 255);
                _shown = Texture.FromImage(img, "Face " + _seat);
                _image.Sprite = Sprite.Create(_shown);
                _text.Text = "Seat " + _seat + " \u0928\u092E\u0938\u094D\u0924\u0947";
                _seat++;
                if (_seat == 2) _liveAtStart = renderer.LiveTextureCount;
            }
            if (_frame == SEATS * 2 + 10)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            if (_frame == SEATS * 2 + 79) _report(_liveAtStart, renderer.LiveTextureCount, renderer.AtlasPageCount, renderer.CachedTextCount);
        }
    }
}
