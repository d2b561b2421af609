using Varnel.Content;
using Varnel.Modes.Balls;
using Varnel.Modes.Paint;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Bot;

/// <summary>
/// Bots for the small modes ("--autoplay"): they play through the real input path, so what they
/// do is what a player's pointer does.
/// </summary>
public static class ModeBots
{
    public static SceneRegistry Wrap(SceneRegistry scenes)
        => scenes
            .WithAfterBuild(_ => new GameObject("Balls Bot").AddComponent<BallsBot>(), GameScenes.Balls)
            .WithAfterBuild(_ => new GameObject("Paint Bot").AddComponent<PaintBot>(), GameScenes.Paint)
            .WithAfterBuild(_ => new GameObject("Mine Bot").AddComponent<MineBot>().tapsOre = true, GameScenes.Clicker);

    /// <summary>Taps for a boost now and then and buys whichever card it can afford.</summary>
    public sealed class BallsBot : Component
    {
        private float elapsed;

        protected override void Update()
        {
            elapsed += Time.DeltaTime;
            if (elapsed < 1.2f) return;
            elapsed = 0f;
            var game = GameObject.FindFirstObjectByType<GameControl>();
            foreach (var card in GameObject.FindObjectsByType<UpgradeCard>())
            {
                if (game != null && game.playerMoney > card.card.currentPrice)
                {
                    card.ButtonPress();
                    return;
                }
            }
            // A tap in the arena, clear of the cards.
            var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
            Runtime.Current.Input.QueuePointerDown(0, at);
            Runtime.Current.Input.QueuePointerUp(0, at);
        }
    }

    /// <summary>Drags the pointer over the picture in rows, then in columns, then waits for the next picture.</summary>
    public sealed class PaintBot : Component
    {
        private const int Lines = 10;
        private const float StrokeSeconds = 0.45f;
        private float t;
        private int stroke;
        private bool down;
        private GameObject? picture;

        /// <summary>Stroke <paramref name="i"/> as two points on the picture (−0.5..0.5 across and up), a little past its edges.</summary>
        private static (Vector2 From, Vector2 To) Stroke(int i)
        {
            int line = i % Lines;
            float across = -0.52f + line * (1.04f / (Lines - 1));
            bool back = line % 2 == 1;
            var (a, b) = back ? (0.56f, -0.56f) : (-0.56f, 0.56f);
            return i < Lines ? (new Vector2(a, -across), new Vector2(b, -across)) : (new Vector2(across, a), new Vector2(across, b));
        }

        protected override void Update()
        {
            var controller = GameObject.FindFirstObjectByType<PaintableTextureController>();
            var cam = Camera.Main;
            if (controller?.paintalbeTextureGO == null || cam == null) return;
            var input = Runtime.Current.Input;
            if (controller.paintalbeTextureGO != picture)
            {
                picture = controller.paintalbeTextureGO;
                stroke = 0;
                t = 0f;
                // A stroke still going on the old picture must not carry on across the new one.
                if (down) input.QueuePointerUp(0, input.PointerPosition);
                down = false;
                return;
            }
            if (stroke >= Lines * 2)
            {
                if (down) input.QueuePointerUp(0, input.PointerPosition);
                down = false;
                return;
            }
            t += Time.DeltaTime / StrokeSeconds;
            var (from, to) = Stroke(stroke);
            var local = Vector2.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            var screen = cam.WorldToScreenPoint(picture.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f)));
            var at = new Vector2(screen.X, screen.Y);
            if (!down)
            {
                input.QueuePointerDown(0, at);
                down = true;
            }
            else input.QueuePointerMove(at);
            if (t < 1f) return;
            t = 0f;
            stroke++;
            // Lift between strokes, so each starts where it should rather than dragging across.
            input.QueuePointerUp(0, at);
            down = false;
        }
    }
}
