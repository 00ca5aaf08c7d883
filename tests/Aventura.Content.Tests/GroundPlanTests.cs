/*
 * Checks the ground plans both in booted levels and as built directly by Plans.HospitalCorridor.
 * The level tests boot a scene, take the plan from its guide arrow and compare the positions of
 * real objects with it. The direct tests feed in lists of rooms and check the resulting legs and
 * bays, or the refusal. Distances are in metres along the way, with the sideways offset from its
 * middle given separately.
 */
using System.Numerics;
using Aventura.Content.Building;
using Aventura.Engine.Hosting;
using Aventura.Game.net;

namespace Aventura.Content.Tests;

/// <summary>The ground plans as the levels are laid out on them: what stands where, and what lies on the way's floor.</summary>
[Collection(GameCollection.Name)]
public class GroundPlanTests
{
    public static TheoryData<string> HospitalLevels => ["analisis_sucesos", "interpretacion_grafico", "Hospital_Mapa_2"];

    public static TheoryData<string> MillLevels => ["Molinol_Mapa_1", "Molinol_Mapa_2", "Molinol_Mapa_3"];

    [Theory]
    [MemberData(nameof(HospitalLevels))]
    public void The_hospital_is_rooms_along_a_corridor_with_every_question_and_person_in_a_room(string scene)
    {
        using var host = Booted(scene);
        var plan = PlanOf(host);
        Assert.True(plan.Legs.Count(l => l.Kind == "pasillo") >= 2, "the hospital has corridors between its rooms");
        Assert.True(plan.Legs.Count(l => l.Kind == "sala") >= 3, "the hospital has at least three rooms on its way");
        var objects = host.Runtime.Scenes.Active.AllObjects.Where(o => o.activeInHierarchy).ToList();
        var questions = objects.Where(o => o.GetComponent<FundoFierro>() != null).ToList();
        var people = objects.Where(o => o.GetComponent<Townsfolk>() != null).ToList();
        Assert.NotEmpty(questions);
        Assert.NotEmpty(people);
        // Each position is turned into a distance along the way, which picks the leg it falls in.
        // A side room is no leg of its own but a bay off a corridor, so a named bay covering that
        // distance counts as a room too; a bay without a name does not.
        foreach (var thing in questions.Concat(people))
        {
            var at = thing.transform.position;
            var along = plan.Along(at);
            var inRoom = plan.Legs[plan.LegAt(along)].Kind == "sala" || plan.Bays.Any(b => b.Name.Length > 0 && along >= b.From && along <= b.To);
            Assert.True(inRoom, $"{thing.name} stands {along:0.0} m along the way, in a corridor");
        }
    }

    /// <summary>The mill's channel runs beside the way: none of it shows over the floor (it did through the mission bay's).</summary>
    [Theory]
    [MemberData(nameof(MillLevels))]
    public void The_mill_channel_never_lies_on_the_floor_of_the_way(string scene)
    {
        using var host = Booted(scene);
        var plan = PlanOf(host);
        var water = host.Runtime.Scenes.Active.AllObjects.Where(o => o.name == "Acequia" && o.activeInHierarchy).ToList();
        // Without this, a level whose channel was missing or renamed would pass with nothing
        // checked.
        Assert.NotEmpty(water);
        foreach (var piece in water)
        {
            var t = piece.transform;
            // Samples the piece in its own coordinates, from -0.5 to 0.5 each way. The step along
            // it shrinks with its length: at a scale of 10 it is 0.5 / 20 = 0.025, a point every
            // 0.25 m if the parents are unscaled. Across, there are nine points whatever the
            // width.
            for (var u = -0.5f; u <= 0.5f; u += 0.5f / MathF.Max(1f, t.localScale.X * 2f))
                for (var v = -0.5f; v <= 0.5f; v += 0.125f)
                {
                    var point = t.TransformPoint(new Vector3(u, 0f, v));
                    Assert.False(plan.OnFloor(point), $"the channel's water lies on the way's floor at {point}");
                }
        }
    }

    /// <summary>
    /// Each case breaks one rule; the text only says which one when the test fails.
    /// </summary>
    public static TheoryData<Plans.Room[], string> WrongHospitals =>
        new()
        {
            { [new("Consultorio", 2f, 20f)], "the first room does not begin at the start" },
            { [new("Recepción", 0f, 5f)], "the entrance hall is too short for the mission board's bay" },
            { [new("Recepción", 0f, 20f), new("Sala", 15f, 30f)], "two rooms overlap" },
        };

    [Theory]
    [MemberData(nameof(WrongHospitals))]
    public void A_hospital_plan_that_cannot_be_walked_is_refused(Plans.Room[] rooms, string why)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentOutOfRangeException would fail here.
        var e = Assert.Throws<ArgumentException>(() => Plans.HospitalCorridor(60f, rooms));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    [Fact]
    public void Rooms_become_wide_stretches_joined_by_narrow_corridors_and_a_side_room_a_bay_off_the_corridor()
    {
        var plan = Plans.HospitalCorridor(60f, new("Recepción", 0f, 20f), new("Farmacia", 22f, 28f, Side: 1), new("Sala", 30f, 40f));
        // The corridor fills the gap from 20 to 30, and Farmacia, having a side, does not cut it
        // in two. The last room is given as 30 to 40 but runs on to the plan's end at 66, hence
        // 36.
        Assert.Equal([("sala", 20f, Level.HalfWidth), ("pasillo", 10f, Plans.CorridorHalfWidth), ("sala", 36f, Level.HalfWidth)], plan.Legs.Select(l => (l.Kind, l.Length, l.HalfWidth)));
        Assert.Equal(66f, plan.Length);
        var bay = Assert.Single(plan.Bays, b => b.Name == "Farmacia");
        Assert.Equal((22f, 28f, 1), (bay.From, bay.To, bay.Side));
        // In the corridor the side room's floor is reached, the other side's wall is not passed.
        Assert.True(plan.Reaches(25f, Plans.CorridorHalfWidth + 3f));
        Assert.False(plan.Reaches(25f, -Plans.CorridorHalfWidth - 1f));
        // At 35 m the way is a room again, so the same side is open almost to the wide half width.
        Assert.True(plan.Reaches(35f, -Level.HalfWidth + 0.5f));
    }

    /// <summary>
    /// The caller owns the host and must dispose of it. An error logged in the first three frames
    /// fails the test here.
    /// </summary>
    private static HeadlessHost Booted(string scene)
    {
        var host = Game.Start();
        host.Boot(scene);
        host.RunClean(3);
        return host;
    }

    /// <summary>
    /// Reads the plan the level's own arrow uses, so it needs a scene that has been booted.
    /// </summary>
    private static GroundPlan PlanOf(HeadlessHost host) => host.FindComponent<GuideArrow>()!.plano!;
}
