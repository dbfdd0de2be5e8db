using Engine;
using Tressil.RuzuZozavaHelper;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;

namespace Tressil.Tests.Games;

/// <summary>
/// Flies the missions with the up arrow (the headband's attention stays below the threshold, so only the key
/// lifts): climbs to a cruising height above every roof, steers to the nearest pad with survivors, settles and
/// lands on it (or drops a kit onto it), and flies back to the base pad when all are done.
/// </summary>
public sealed class RuzuZozavaBot : IActivityBot
{
    public string SceneName => RuzuZozavaScene.SceneName;

    public double Attention(double seconds) => 0.05;

    public const float Cruise = 9f;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<Game>();
        var pilot = new Pilot(game);
        try
        {
            double t = 0;
            while (!run.Ended && t < 400)
            {
                pilot.Step();
                run.Run(0.05, 0.05);
                t += 0.05;
            }
        }
        finally { pilot.LetGo(); }
    }

    /// <summary>The flying: one decision a frame from where the helicopter is and what is left to do.</summary>
    public sealed class Pilot
    {
        readonly Game game;
        float settled, dropWait;
        bool up, left, right;

        public Pilot(Game game) { this.game = game; }

        Helicopter Heli => game.CurrentHelicopter!;

        public static IEnumerable<Helipad> WaitingPads(Game game) =>
            (game.PlatformResources?.GetComponentsInChildren<Helipad>() ?? Array.Empty<Helipad>())
            .Where(p => p.gameObject.activeInHierarchy && !p.b_rescued && p.transform.childCount > 1
                && (p.transform.GetChild(0).gameObject.activeSelf || p.transform.GetChild(1).gameObject.activeSelf));

        /// <summary>The x to fly to: the nearest waiting pad, or the base once every pickup is done.</summary>
        public float? Target()
        {
            if (game.currentHostageSaved >= game.maxHostageCount)
                return (game.levelType == 0 ? game.c_base : game.buildingBase)?.transform.position.x;
            float x = Heli.transform.position.x;
            return WaitingPads(game).Select(p => p.transform.position.x).OrderBy(px => MathF.Abs(px - x)).Cast<float?>().FirstOrDefault();
        }

        public void Step()
        {
            var heli = Heli;
            var p = heli.transform.position;
            var v = heli.c_rigidbody!.velocity;
            dropWait = MathF.Max(0, dropWait - 0.05f);
            if (Target() is not { } target)
            {
                Hold(up: p.y < Cruise, left: false, right: false);
                return;
            }
            float dx = target - p.x;
            bool delivering = game.currentMission == Game.MissionType.DELIVEREDKIT && game.currentHostageSaved < game.maxHostageCount;
            // Far: cruise and steer, letting go early enough for the brake to stop over the target.
            if (MathF.Abs(dx) > 0.6f + MathF.Abs(v.x) * 2.2f && MathF.Abs(dx) > 0.8f)
            {
                settled = 0;
                bool high = p.y > Cruise - 2.5f;
                Hold(up: p.y < Cruise, left: high && dx < 0, right: high && dx > 0);
                return;
            }
            if (MathF.Abs(dx) > 0.8f || MathF.Abs(v.x) > 0.4f)
            {
                settled = 0;
                Hold(up: p.y < Cruise, left: false, right: false);
                return;
            }
            // Over the target: hover until level, then drop a kit or come down.
            settled += 0.05f;
            if (settled < 1.5f)
            {
                Hold(up: p.y < Cruise, left: false, right: false);
                return;
            }
            if (delivering)
            {
                Hold(up: p.y < Cruise, left: false, right: false);
                if (dropWait <= 0 && game.c_kit < game.maxKitCount)
                {
                    Input.SetKey(KeyCode.Space, true);
                    dropWait = 9;
                }
                else Input.SetKey(KeyCode.Space, false);
                return;
            }
            // Down, braking the fall near the end; a landed helicopter lifts off again once its pad is done.
            Hold(up: v.y < -5f, left: false, right: false);
        }

        void Hold(bool up, bool left, bool right)
        {
            Set(KeyCode.UpArrow, ref this.up, up);
            Set(KeyCode.LeftArrow, ref this.left, left);
            Set(KeyCode.RightArrow, ref this.right, right && !left);
        }

        static void Set(KeyCode key, ref bool held, bool want)
        {
            if (held == want) return;
            held = want;
            Input.SetKey(key, want);
        }

        public void LetGo()
        {
            Hold(false, false, false);
            Input.SetKey(KeyCode.Space, false);
        }
    }
}
