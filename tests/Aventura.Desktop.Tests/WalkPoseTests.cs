/*
 * Runs WalkPose in a headless host on a small figure, a body with two legs, and reads the
 * transforms it leaves behind. Build makes the scene and boots it; each test then sets an Animator
 * bool, runs the host and checks the limbs. Together they cover the swing while walking, the
 * return to rest, and a bool the pose does not listen to.
 */
using System.Numerics;
using Aventura.Engine;
using Aventura.Engine.Hosting;
using Aventura.Engine.Rendering;

namespace Aventura.Desktop.Tests;

public class WalkPoseTests
{
    private sealed class Figure
    {
        public Animator Animator = null!;
        public Transform LeftLeg = null!;
        public Transform RightLeg = null!;
        public Transform Body = null!;
        public WalkPose Pose = null!;
    }

    /// <summary>
    /// The scene callback fills the Figure, so its fields are usable only after Boot has built the
    /// scene. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Figure Figure) Build()
    {
        var f = new Figure();
        var list = new SceneList().Add(
            "Paseo",
            scene =>
            {
                var root = scene.CreateObject("Personaje");
                f.Animator = root.AddComponent<Animator>();
                f.Body = scene.CreateObject("Cuerpo", root.transform).transform;
                f.Body.localPosition = new Vector3(0, 1, 0);
                // A leg whose mesh is centred on it: the hip is 0.4 above the centre.
                f.LeftLeg = scene.CreateObject("PiernaIzquierda", f.Body).transform;
                f.LeftLeg.localPosition = new Vector3(-0.2f, -0.4f, 0);
                f.RightLeg = scene.CreateObject("PiernaDerecha", f.Body).transform;
                f.RightLeg.localPosition = new Vector3(0.2f, -0.4f, 0);
                f.Pose = root.AddComponent<WalkPose>();
                f.Pose.parameter = "caminando";
                f.Pose.body = f.Body;
                // No object is named BrazoIzquierdo: a limb that is not found must be skipped,
                // which is why the walking test expects 2 limbs from 3 names.
                f.Pose.AddLimbs([("PiernaIzquierda", true), ("PiernaDerecha", false), ("BrazoIzquierdo", false)], jointHeight: 0.4f);
            }
        );
        return (new HeadlessHost(new RuntimeOptions { Scenes = list }).Boot(0), f);
    }

    /// <summary>Where the bottom of a leg is, in the body's space.</summary>
    private static Vector3 Foot(Transform leg) =>
        leg.localPosition + Vector3.Transform(new Vector3(0, -0.4f, 0), leg.localRotation);

    [Fact]
    public void LegsSwingInOppositePhaseAboutTheHipWhileWalking()
    {
        var (host, f) = Build();
        using var _ = host;
        Assert.Equal(2, f.Pose.Limbs.Count);
        f.Animator.SetBool("caminando", true);
        host.Run(9);

        var left = Foot(f.LeftLeg);
        var right = Foot(f.RightLeg);
        // The foot hangs 0.8 below the hip, so 0.05 forward needs a swing of about 3.6 degrees.
        Assert.True(left.Z > 0.05f, $"the left foot should be forward, is at z {left.Z}");
        Assert.True(right.Z < -0.05f, $"the right foot should be back, is at z {right.Z}");
        // The hip stays where it was: the leg turns about its joint, not about its middle.
        var hip = f.LeftLeg.localPosition + Vector3.Transform(new Vector3(0, 0.4f, 0), f.LeftLeg.localRotation);
        Assert.Equal(0f, Vector3.Distance(hip, new Vector3(-0.2f, 0f, 0f)), 3);
        Assert.True(f.Body.localPosition.Y > 1f, "the body rises with the step");
    }

    [Fact]
    public void StoppingEasesEveryPartBackToRest()
    {
        var (host, f) = Build();
        using var _ = host;
        f.Animator.SetBool("caminando", true);
        host.Run(20);
        f.Animator.SetBool("caminando", false);
        host.Run(30);

        // Exact equality on purpose: the easing has to arrive at zero and put back the rest
        // values, not merely come close to them.
        Assert.Equal(0f, f.Pose.Amount);
        Assert.Equal(new Vector3(-0.2f, -0.4f, 0), f.LeftLeg.localPosition);
        Assert.Equal(Quaternion.Identity, f.LeftLeg.localRotation);
        Assert.Equal(new Vector3(0, 1, 0), f.Body.localPosition);
    }

    [Fact]
    public void AnotherParameterLeavesThePoseAlone()
    {
        var (host, f) = Build();
        using var _ = host;
        f.Animator.SetBool("saltando", true);
        host.Run(20);
        Assert.Equal(Quaternion.Identity, f.LeftLeg.localRotation);
    }
}
