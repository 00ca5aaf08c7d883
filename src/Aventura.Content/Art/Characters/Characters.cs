using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Rendering;

namespace Aventura.Content;

/// <summary>
/// The game's people and pets, built from simple shapes. Each builder returns the root object with its
/// feet at the origin, facing +z, carrying an <see cref="Animator"/> and a <see cref="WalkPose"/> that
/// swings the limbs while the bool "caminando" is true. The caller places it, tags it and adds its
/// physics and behaviour.
/// </summary>
public static partial class Characters
{
    /// <summary>The walking parameter every character and pet listens to.</summary>
    public const string Walking = "caminando";

    /// <summary>The child that holds the whole figure and bobs while walking.</summary>
    public const string BodyName = "Cuerpo";

    /// <summary>Builds the pet that a scene tags with one of "perro", "gato", "conejo" or "lechusa", and tags it so.</summary>
    public static GameObject Pet(Scene scene, string tag, string? name = null, Transform? parent = null)
    {
        var pet = tag switch
        {
            "perro" => Perro(scene, name ?? "Perro", parent),
            "gato" => Gato(scene, name ?? "Gato", parent),
            "conejo" => Conejo(scene, name ?? "Conejo", parent),
            "lechusa" => Buho(scene, name ?? "Lechuza", parent),
            _ => throw new ArgumentException($"'{tag}' is not a pet: use perro, gato, conejo or lechusa.", nameof(tag)),
        };
        pet.tag = tag;
        return pet;
    }

    /// <summary>The root, its animator, the bobbing body and an empty walk pose to fill with limbs.</summary>
    private static (GameObject Root, Transform Body, WalkPose Pose) Figure(Scene scene, string name, Transform? parent)
    {
        var root = scene.CreateObject(name, parent);
        root.AddComponent<Animator>();
        var body = scene.CreateObject(BodyName, root.transform).transform;
        var pose = root.AddComponent<WalkPose>();
        pose.parameter = Walking;
        pose.body = body;
        return (root, body, pose);
    }

    private static GameObject Part(
        Scene scene,
        Transform parent,
        string name,
        MeshShape shape,
        Vector3 position,
        Vector3 scale,
        Color color,
        Vector3 euler = default
    )
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler != default)
            go.transform.localRotation = Angles.FromEuler(euler);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return go;
    }

    /// <summary>An empty joint that a limb's meshes hang from; the walk pose turns it about x.</summary>
    private static Transform Joint(Scene scene, Transform parent, string name, Vector3 position)
    {
        var joint = scene.CreateObject(name, parent).transform;
        joint.localPosition = position;
        return joint;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Vector3 S(float size) => new(size, size, size);
}
