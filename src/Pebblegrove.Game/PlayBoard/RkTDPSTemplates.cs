/*
 * Builds the nodes for three one-shot particle effects and registers their build methods under
 * resource paths. Each build method makes a root through Effect, which carries the first particle
 * system and the RkTDPS wrapper, then may hang further systems below it through Layer. When the
 * effect plays, RkTDPS starts the root's system and those in its child nodes together, and after
 * the root's duration it clears them and switches the node off. A duration here therefore also
 * sets how long the whole effect stays in view.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The effect templates "Prefabs/PS/...": a puff with sparks for a crash, a fountain of confetti for a goal,
/// a golden twinkle for a coin. Each is an inactive node with its layers, made ready to pool.
/// </summary>
public static class RkTDPSTemplates
{
    public const string CollisionPath = "Prefabs/PS/Mon Collision PS";
    public const string GoalPath = "Prefabs/PS/Mon Goal PS";
    public const string CoinPath = "Prefabs/PS/Coin PS";

    /// <summary>
    /// RkTDPS clears every layer once the duration has run, so each value stays above the longest
    /// LifetimeMax in its effect: 0.8 over 0.7 for the crash, 1.2 over 1.15 for the goal, 0.8 over
    /// 0.75 for the coin. Lengthening a lifetime past its duration would cut particles off in
    /// mid-fade.
    /// </summary>
    public const float CollisionDuration = 0.8f;
    public const float GoalDuration = 1.2f;
    public const float CoinDuration = 0.8f;

    public static void Register()
    {
        EngineResources.RegisterTemplate(CollisionPath, BuildCollision);
        EngineResources.RegisterTemplate(GoalPath, BuildGoal);
        EngineResources.RegisterTemplate(CoinPath, BuildCoin);
    }

    public static Node BuildCollision()
    {
        var root = Effect("Mon Collision PS", CollisionDuration, s =>
        {
            // a white puff that spreads low and fades
            s.BurstCount = 16;
            // The limit equals the burst, here and in the other layers, so one burst just fits;
            // raise both together.
            s.MaxParticles = 16;
            s.LifetimeMin = 0.35f;
            s.LifetimeMax = 0.7f;
            s.SpeedMin = 1.5f;
            s.SpeedMax = 3.2f;
            s.SizeMin = 0.4f;
            s.SizeMax = 0.7f;
            s.StartColor = new Color(1f, 1f, 1f, 0.9f);
            s.EndColor = new Color(0.85f, 0.88f, 0.95f, 0f);
            s.Drag = 3f;
            s.Shape = ParticleShape.Hemisphere;
            s.ShapeRadius = 0.35f;
        });
        Layer(root, "Sparks", CollisionDuration, s =>
        {
            // The sparks start at 4 to 7 against the puff's 3.2 at most, so they outrun it, and
            // gravity then pulls them down.
            s.BurstCount = 18;
            s.MaxParticles = 18;
            s.LifetimeMin = 0.3f;
            s.LifetimeMax = 0.65f;
            s.SpeedMin = 4f;
            s.SpeedMax = 7f;
            s.SizeMin = 0.12f;
            s.SizeMax = 0.22f;
            s.StartColor = new Color(1f, 0.72f, 0.2f, 1f);
            s.EndColor = new Color(1f, 0.3f, 0.15f, 0f);
            s.ShrinkOverLife = true;
            s.Gravity = 9f;
            s.Shape = ParticleShape.Hemisphere;
            s.ShapeRadius = 0.2f;
        });
        return root;
    }

    public static Node BuildGoal()
    {
        var root = Effect("Mon Goal PS", GoalDuration, s =>
        {
            // a bright ring of light that bursts out
            s.BurstCount = 14;
            s.MaxParticles = 14;
            s.LifetimeMin = 0.4f;
            s.LifetimeMax = 0.6f;
            s.SpeedMin = 2.5f;
            s.SpeedMax = 3.5f;
            s.SizeMin = 0.35f;
            s.SizeMax = 0.5f;
            s.StartColor = new Color(1f, 1f, 0.9f, 0.95f);
            s.Drag = 3f;
            s.Shape = ParticleShape.Sphere;
            s.ShapeRadius = 0.3f;
        });
        // Three layers of 12 differ only in name and colour; with the ring's 14 a goal throws 50
        // particles.
        Confetti(root, "Gold", new Color(1f, 0.82f, 0.25f, 1f));
        Confetti(root, "Pink", new Color(1f, 0.45f, 0.62f, 1f));
        Confetti(root, "Mint", new Color(0.35f, 0.9f, 0.75f, 1f));
        return root;
    }

    private static void Confetti(Node root, string name, Color color) => Layer(root, name, GoalDuration, s =>
    {
        s.BurstCount = 12;
        s.MaxParticles = 12;
        s.LifetimeMin = 0.7f;
        s.LifetimeMax = 1.15f;
        s.SpeedMin = 4.5f;
        s.SpeedMax = 7.5f;
        s.SizeMin = 0.14f;
        s.SizeMax = 0.26f;
        s.StartColor = color;
        // Ending on the same colour at zero alpha fades each piece without shifting its hue.
        s.EndColor = color.WithAlpha(0f);
        s.Gravity = 9f;
        s.Drag = 0.6f;
        s.Shape = ParticleShape.Cone;
        s.ConeAngle = 35f;
        s.ShapeRadius = 0.3f;
    });

    public static Node BuildCoin()
    {
        var root = Effect("Coin PS", CoinDuration, s =>
        {
            s.BurstCount = 18;
            s.MaxParticles = 18;
            s.LifetimeMin = 0.35f;
            s.LifetimeMax = 0.75f;
            s.SpeedMin = 2f;
            s.SpeedMax = 4.5f;
            s.SizeMin = 0.12f;
            s.SizeMax = 0.24f;
            s.StartColor = new Color(1f, 0.86f, 0.3f, 1f);
            s.EndColor = new Color(1f, 0.98f, 0.7f, 0f);
            s.ShrinkOverLife = true;
            s.Gravity = 4f;
            s.Shape = ParticleShape.Hemisphere;
            s.ShapeRadius = 0.25f;
        });
        Layer(root, "Glow", CoinDuration, s =>
        {
            // One particle with no speed and equal minimum and maximum values: a still glow that
            // shrinks from 1.4 within 0.3 seconds, the same at every play.
            s.BurstCount = 1;
            s.MaxParticles = 1;
            s.LifetimeMin = 0.3f;
            s.LifetimeMax = 0.3f;
            s.SpeedMin = 0f;
            s.SpeedMax = 0f;
            s.SizeMin = 1.4f;
            s.SizeMax = 1.4f;
            s.StartColor = new Color(1f, 0.95f, 0.6f, 0.8f);
            s.ShrinkOverLife = true;
        });
        return root;
    }

    /// <summary>An inactive effect node with its first particle system and the pooled wrapper.</summary>
    private static Node Effect(string name, float duration, Action<ParticleSettings> setup)
    {
        var node = new Node(name);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Main.Duration = duration;
        // The setup runs after the duration is written, so a Duration set inside it would win over
        // the argument.
        setup(ps.Main);
        node.AddComponent<RkTDPS>();
        // The template stays out of sight; RkTDPS.Play switches the node on.
        node.SetActive(false);
        return node;
    }

    private static void Layer(Node root, string name, float duration, Action<ParticleSettings> setup)
    {
        // The layer needs no wrapper of its own: the root's RkTDPS finds it by searching the child
        // nodes, and times the effect by the root's duration alone.
        var ps = new Node(name, root).AddComponent<ParticleSystem>();
        ps.Main.Duration = duration;
        setup(ps.Main);
    }
}
