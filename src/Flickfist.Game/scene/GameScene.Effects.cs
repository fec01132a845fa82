using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    /// <summary>
    /// The particle effects the match plays: the burst at a flick, the bigger gold one at a perfect flick,
    /// the ring and sparks of a strike, and the confetti of a win. Each is one object whose particle system
    /// plays its children with it; they start switched off and are moved, switched on and played when used.
    /// </summary>
    private static void BuildEffects(Refs r)
    {
        var effects = new GameObject("Effects");

        var white = new Color(1f, 1f, 1f);
        var warm = new Color(1f, 0.9f, 0.6f);
        var gold = new Color(1f, 0.78f, 0.25f);
        var paleGold = new Color(1f, 0.93f, 0.62f);
        var orange = new Color(1f, 0.55f, 0.18f);

        // An ordinary flick: a quick white-gold star-burst round a flash.
        var hit = Effect("Hit Effect", effects, new ParticleSystem
        {
            BurstCount = 14, MaxParticles = 32, StartSpeed = new(0.6f, 1.5f), StartLifetime = new(0.16f, 0.32f),
            StartSize = new(0.022f, 0.045f), StartRotation = new(0f, 90f), AngularVelocity = new(-180f, 180f),
            StartColors = [white, warm, paleGold], ColorOverLife = [white, white, white.WithAlpha(0f)],
            SizeAtBirth = 1f, SizeAtDeath = 0.3f, Drag = 4f, Shape = EmissionShape.Sphere, ShapeRadius = 0.01f,
            Texture = ParticleShape.Star,
        });
        Effect("Hit Flash", hit.GameObject, new ParticleSystem
        {
            BurstCount = 1, MaxParticles = 2, StartSpeed = 0f, StartLifetime = 0.12f, StartSize = 0.12f,
            StartColors = [warm], ColorOverLife = [white, white.WithAlpha(0f)], SizeAtBirth = 0.6f, SizeAtDeath = 1.4f,
            Texture = ParticleShape.Glow,
        });
        r.Effects.Hit = hit;

        // A perfect flick: twice the burst, in gold, with a ring running out over the table.
        var perfect = Effect("Perfect Hit Effect", effects, new ParticleSystem
        {
            BurstCount = 30, MaxParticles = 48, StartSpeed = new(0.9f, 2.3f), StartLifetime = new(0.28f, 0.55f),
            StartSize = new(0.03f, 0.065f), StartRotation = new(0f, 90f), AngularVelocity = new(-240f, 240f),
            StartColors = [gold, paleGold, white], ColorOverLife = [white, white, gold.WithAlpha(0f)],
            SizeAtBirth = 1f, SizeAtDeath = 0.25f, Drag = 3.5f, Gravity = 0.15f, Shape = EmissionShape.Sphere, ShapeRadius = 0.015f,
            Texture = ParticleShape.Star,
        });
        Effect("Perfect Flash", perfect.GameObject, new ParticleSystem
        {
            BurstCount = 1, MaxParticles = 2, StartSpeed = 0f, StartLifetime = 0.18f, StartSize = 0.24f,
            StartColors = [paleGold], ColorOverLife = [white, white.WithAlpha(0f)], SizeAtBirth = 0.5f, SizeAtDeath = 1.5f,
            Texture = ParticleShape.Glow,
        });
        var perfectRing = Effect("Perfect Ring", perfect.GameObject, new ParticleSystem
        {
            BurstCount = 1, MaxParticles = 2, StartSpeed = 0f, StartLifetime = 0.35f, StartSize = 0.08f,
            StartColors = [gold], ColorOverLife = [white, white.WithAlpha(0f)], SizeAtBirth = 0.4f, SizeAtDeath = 4.5f,
            RenderMode = ParticleRenderMode.Horizontal, Texture = ParticleShape.Ring,
        });
        // The ring lies on the table: the effect is played 0.1 above the coin, so the ring sits that much lower.
        perfectRing.Transform.LocalPosition = new Vector3(0, -0.09f, 0);
        r.Effects.PerfectHit = perfect;

        // A strike: hot sparks thrown out and falling, a ring punched out towards the camera, a white flash.
        var impact = Effect("Impact Effect", effects, new ParticleSystem
        {
            BurstCount = 40, MaxParticles = 64, StartSpeed = new(1.4f, 3.6f), StartLifetime = new(0.2f, 0.45f),
            StartSize = new(0.012f, 0.022f), StartColors = [white, paleGold, orange],
            ColorOverLife = [white, warm, orange.WithAlpha(0f)], SizeAtBirth = 1f, SizeAtDeath = 0.5f,
            Gravity = 0.7f, Drag = 2.2f, Shape = EmissionShape.Sphere, ShapeRadius = 0.02f,
            RenderMode = ParticleRenderMode.Stretched, StretchSeconds = 0.05f, Texture = ParticleShape.Spark,
        });
        Effect("Impact Ring", impact.GameObject, new ParticleSystem
        {
            BurstCount = 1, MaxParticles = 2, StartSpeed = 0f, StartLifetime = 0.26f, StartSize = 0.08f,
            StartColors = [white], ColorOverLife = [white, orange.WithAlpha(0.8f), orange.WithAlpha(0f)],
            SizeAtBirth = 0.5f, SizeAtDeath = 5f, Texture = ParticleShape.Ring,
        });
        Effect("Impact Flash", impact.GameObject, new ParticleSystem
        {
            BurstCount = 1, MaxParticles = 2, StartSpeed = 0f, StartLifetime = 0.1f, StartSize = 0.3f,
            StartColors = [white], ColorOverLife = [white, warm.WithAlpha(0f)], SizeAtBirth = 0.7f, SizeAtDeath = 1.3f,
            Texture = ParticleShape.Glow,
        });
        r.Effects.Impact = impact;

        // A win: paper confetti of many colours thrown up over the table, tumbling down slowly.
        var confetti = Effect("Confetti", effects, new ParticleSystem
        {
            BurstCount = 140, MaxParticles = 260, EmissionRate = 90f, Duration = 1.2f,
            StartSpeed = new(1.6f, 3.0f), StartLifetime = new(2.2f, 3.2f), StartSize = new(0.022f, 0.036f),
            StartRotation = new(0f, 360f), AngularVelocity = new(-540f, 540f),
            StartColors =
            [
                new Color(0.95f, 0.26f, 0.30f), new Color(1f, 0.80f, 0.20f), new Color(0.25f, 0.55f, 1f),
                new Color(0.30f, 0.85f, 0.45f), new Color(0.95f, 0.45f, 0.85f), new Color(1f, 0.55f, 0.15f),
                new Color(0.35f, 0.90f, 0.95f), new Color(0.97f, 0.97f, 0.97f),
            ],
            ColorOverLife = [white, white, white, white.WithAlpha(0f)], Gravity = 0.32f, Drag = 1.4f,
            Shape = EmissionShape.Cone, ConeAngle = 38f, ShapeRadius = 0.05f,
            Texture = ParticleShape.Square, Additive = false,
        });
        confetti.Transform.Position = new Vector3(0, TableTop + 0.05f, -0.45f);
        r.Effects.Confetti = confetti;
    }

    private static ParticleSystem Effect(string name, GameObject parent, ParticleSystem settings)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        settings.CopySettingsTo(ps);
        // Top-level effects wait switched off until the match plays them; parts of an effect stay on.
        if (parent.Name == "Effects") go.SetActive(false);
        return ps;
    }
}
