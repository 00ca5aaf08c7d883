/*
 * Reacts to the player's trigger contact by leaving a separate effect object in the active scene.
 * The outer component only spawns and places it. The nested one builds its sparks once, then
 * places them afresh from elapsed time until it destroys the object they hang from.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Audio;
using Aventura.Engine.Physics;
using Aventura.Engine.Rendering;

namespace Aventura.Content.Building;

/// <summary>A coin picked up: a burst of golden sparks where it was, and its chime.</summary>
public sealed class Sparkle : Component
{
    public AudioClip? clip;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Jugador"))
            return;
        var burst = Runtime.Scenes.Active.CreateObject("Chispas");
        burst.transform.position = transform.position + new Vector3(0, 0.6f, 0);
        burst.AddComponent<Burst>();
        if (clip != null)
        {
            // The source sits on the burst, so the sound does not depend on this object staying
            // active.
            var source = burst.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
    }

    /// <summary>Eight sparks flying out and up, shrinking, gone within half a second.</summary>
    private sealed class Burst : Component
    {
        private const float Seconds = 0.55f;
        private const int Sparks = 8;
        private const float Size = 0.16f;
        private readonly Transform[] sparks = new Transform[Sparks];
        private float age;

        protected override void Start()
        {
            for (var i = 0; i < Sparks; i++)
            {
                var spark = World.Block(Runtime.Scenes.Active, "Chispa", Vector3.Zero, new Vector3(Size), i % 2 == 0 ? Palette.Gold : Color.White, MeshShape.Cube, transform);
                sparks[i] = spark.transform;
            }
        }

        protected override void Update()
        {
            age += Time.deltaTime;
            var t = Math.Clamp(age / Seconds, 0f, 1f);
            for (var i = 0; i < Sparks; i++)
            {
                var angle = i * MathF.Tau / Sparks;
                // The square root throws the sparks out fast and then slows them: at t = 0.25 the
                // radius is already 0.65 of its final 1.3.
                var out_ = 1.3f * MathF.Sqrt(t);
                // Height peaks at 0.45 when t = 0.75, then sinks to 0.4; i % 3 staggers
                // neighbours.
                sparks[i].position = transform.position + new Vector3(MathF.Cos(angle) * out_, 1.2f * t - 0.8f * t * t + (i % 3) * 0.1f, MathF.Sin(angle) * out_);
                sparks[i].localScale = new Vector3(Size * (1f - t));
                sparks[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 6f * t + i);
            }
            if (age >= Seconds)
                Runtime.Destroy(gameObject);
        }
    }
}
