/*
 * Checks when a renderer merged into a batch has to leave it, and how a transform is expressed
 * relative to an ancestor. Build runs a headless scene and then joins two renderers to a fake
 * batch: the box anchored to the cart, the house with no anchor. The fake records the names
 * released to it, so the batch tests change a transform or a renderer, then compare that list with
 * what should have left.
 */
using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.Tests.Core;

public class MeshBatchTests
{
    /// <summary>
    /// Names are kept in order and with repeats, so a renderer released twice would show up as an
    /// extra entry.
    /// </summary>
    private sealed class Merged : IMeshBatch
    {
        public readonly List<string> Released = [];

        public void Release(MeshRenderer renderer) => Released.Add(renderer.name);
    }

    /// <summary>A cart (the anchor) carrying a box on a stand, and a house standing in the world.</summary>
    private sealed class Yard
    {
        public Transform Cart = null!;
        public Transform Stand = null!;
        public MeshRenderer Box = null!;
        public MeshRenderer House = null!;
    }

    /// <summary>
    /// Joining comes after the scene is built and run, so nothing done while setting it up can
    /// reach the released list. The caller has to dispose the host.
    /// </summary>
    private static (Aventura.Engine.Hosting.HeadlessHost, Yard, Merged) Build()
    {
        var yard = new Yard();
        var host = TestScenes.Host(
            (
                "patio",
                s =>
                {
                    yard.Cart = s.CreateObject("carro").transform;
                    yard.Stand = s.CreateObject("soporte", yard.Cart).transform;
                    yard.Box = s.CreateObject("caja", yard.Stand).AddComponent<MeshRenderer>();
                    yard.House = s.CreateObject("casa").AddComponent<MeshRenderer>();
                }
        )
        );
        host.Boot();
        host.Run();
        var merged = new Merged();
        yard.Box.JoinBatch(merged, yard.Cart);
        yard.House.JoinBatch(merged);
        return (host, yard, merged);
    }

    /// <summary>
    /// Each row pairs a change with the name of the renderer that must leave. The text has to match
    /// an arm of the switch in the test exactly, because any other text falls to the last arm and
    /// scales the house.
    /// </summary>
    public static TheoryData<string, string> Changes =>
        new()
        {
            { "the box moves", "caja" },
            { "its stand turns", "caja" },
            { "its stand is switched off", "caja" },
            { "it is switched off", "caja" },
            { "it changes colour", "caja" },
            { "it changes shape", "caja" },
            { "it is destroyed", "caja" },
            { "its stand moves to another parent", "caja" },
            { "the house is scaled", "casa" },
        };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_that_stops_standing_still_leaves_its_merged_mesh_once_and_alone(string change, string leaves)
    {
        var (host, yard, merged) = Build();
        using var _ = host;
        Action act = change switch
        {
            "the box moves" => () => yard.Box.transform.localPosition += Vector3.UnitX,
            "its stand turns" => () => yard.Stand.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f),
            "its stand is switched off" => () => yard.Stand.gameObject.SetActive(false),
            "it is switched off" => () => yard.Box.enabled = false,
            "it changes colour" => () => yard.Box.color = Color.Black,
            "it changes shape" => () => yard.Box.shape = MeshShape.Sphere,
            "it is destroyed" => () => host.Runtime.Destroy(yard.Box.gameObject),
            "its stand moves to another parent" => () => yard.Stand.SetParent(null),
            _ => () => yard.House.transform.localScale = new Vector3(2f, 1f, 1f),
        };
        // The change is made twice on purpose: the first releases the part, and the second finds
        // it without a batch. Two steps of the box must therefore still leave a single "caja" in
        // the list.
        act();
        act();
        host.Run();
        Assert.Equal([leaves], merged.Released);
        var left = leaves == "caja" ? yard.Box : yard.House;
        Assert.Null(left.Batch);
        Assert.Same(merged, (leaves == "caja" ? yard.House : yard.Box).Batch);
    }

    [Fact]
    public void Moving_the_anchor_or_writing_the_same_values_again_keeps_everything_merged()
    {
        var (host, yard, merged) = Build();
        using var _ = host;
        // The box was merged relative to the cart, so moving or turning the cart does not alter
        // its place in the merged mesh. The assignments after these write values already held,
        // which must not count as changes.
        yard.Cart.position += new Vector3(3f, 0f, 1f);
        yard.Cart.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        yard.Box.transform.localPosition = yard.Box.transform.localPosition;
        yard.Box.color = yard.Box.color;
        yard.House.transform.localRotation = Quaternion.Identity;
        host.Run(3);
        Assert.Empty(merged.Released);
        // The anchor itself counts nothing although the box hangs below it. The box is counted at
        // the stand and the house at its own transform, which together make 2.
        Assert.Equal(0, yard.Cart.BatchedBelow);
        Assert.Equal(2, yard.Stand.BatchedBelow + yard.House.transform.BatchedBelow);
    }

    [Fact]
    public void A_place_relative_to_an_ancestor_leaves_out_the_ancestor_and_what_is_above_it()
    {
        var (host, yard, _) = Build();
        using var _ = host;
        yard.Cart.position = new Vector3(5f, 0f, 0f);
        yard.Stand.localPosition = new Vector3(0f, 1f, 0f);
        var relative = yard.Box.transform.RelativeTo(yard.Cart);
        Assert.Equal(new Vector3(0f, 1f, 0f), relative.Translation);
        // System.Numerics matrices apply the left factor first, so the relative matrix goes before
        // the ancestor's. Here (0, 1, 0) under a cart at (5, 0, 0) gives (5, 1, 0).
        var world = relative * yard.Cart.LocalToWorld;
        Assert.True(Vector3.Distance(world.Translation, yard.Box.transform.position) < 1e-5f);
        Assert.Equal(yard.Box.transform.LocalToWorld, yard.Box.transform.RelativeTo(null));
    }
}
