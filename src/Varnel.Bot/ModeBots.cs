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
            .WithAfterBuild(_ => new GameObject("Paint Bot").AddComponent<PaintBot>(), GameScenes.Paint);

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

    /// <summary>Drags the pointer over the picture in rows, top to bottom, then starts again on the next picture.</summary>
    public sealed class PaintBot : Component
    {
        private const int Rows = 9;
        private const float RowSeconds = 0.5f;
        private float t;
        private int row;
        private bool down;
        private GameObject? picture;

        protected override void Update()
        {
            var controller = GameObject.FindFirstObjectByType<PaintableTextureController>();
            var cam = Camera.Main;
            if (controller?.paintalbeTextureGO == null || cam == null) return;
            var input = Runtime.Current.Input;
            if (controller.paintalbeTextureGO != picture)
            {
                picture = controller.paintalbeTextureGO;
                row = 0;
                t = 0f;
            }
            if (row >= Rows)
            {
                if (down) input.QueuePointerUp(0, input.PointerPosition);
                down = false;
                return;
            }
            t += Time.DeltaTime / RowSeconds;
            float v = 1f - (row + 0.5f) / Rows;
            float u = row % 2 == 0 ? Math.Clamp(t, 0f, 1f) : 1f - Math.Clamp(t, 0f, 1f);
            var world = picture.Transform.TransformPoint(new Vector3(u * 1.1f - 0.55f, v - 0.5f, 0f));
            var screen = cam.WorldToScreenPoint(world);
            var at = new Vector2(screen.X, screen.Y);
            if (!down)
            {
                input.QueuePointerDown(0, at);
                down = true;
            }
            else input.QueuePointerMove(at);
            if (t >= 1f)
            {
                t = 0f;
                row++;
            }
        }
    }
}
