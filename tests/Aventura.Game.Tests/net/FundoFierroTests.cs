/*
 * Exercises a question marker in a headless game: walking into it, its spin, and what FIN does
 * when the question ends. RewardLevel builds a small level, host.Run lets its objects start, and
 * the test then walks the player, lets time pass or calls FIN. Coins, counters and saved
 * preferences are read straight after FIN, while the upload and the hiding of the marker need
 * further frames, driven by RunUntilReal. Uploads go to a scripted server, to an address that does
 * not answer, or to the real server fixture, according to what is checked.
 */
using System.Numerics;
using System.Text.Json;
using Aventura.Engine.Storage;
using Aventura.Game.net;
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.Tests.net;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the tests
/// reach the game through static instances (Todas_preguntas.todas_preguntas,
/// EstadoJuego.estadoJuego), which two hosts running at once would share.
/// </summary>
[Collection(SingletonCollection.Name)]
public class FundoFierroTests
{
    private static readonly Vector3 Here = new(0, 0, 0);

    /// <summary>
    /// Question name, errors counted (in its own variable, or in "contador_error_0" when the name matches
    /// nothing), coins added, the number sent and the counter sent.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Ends =>
        new()
        {
            { "Pregunta_7", 0, 3, 7, 1 },
            { "Pregunta_30", 1, 2, 30, 2 },
            { "Pregunta_44", 2, 0, 44, 3 },
            { "Pregunta_48", -1, 0, 48, 0 },
            { "Pregunta_1", 5, 0, 1, 6 },
            { "pregunta_1", 4, 0, 0, 5 },
            { "Pregunta_07", 4, 0, 0, 5 },
            { "Pregunta_49", 1, 2, 0, 2 },
        };

    /// <summary>
    /// In these rows 0 errors earn 3 coins, 1 error earns 2, and 2, 4, 5 or -1 earn none. The
    /// counter sent is the errors plus one, so 2 goes out as 3 and -1 as 0. Names must match
    /// exactly: "pregunta_1", "Pregunta_07" and "Pregunta_49" are all sent as question 0. Such a
    /// question still pays, as "Pregunta_49" shows with 2 coins for its single error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_of_a_question_keeps_the_count_rewards_and_sends_it(string nombre, int errores, int premio, int numero, int enviado)
    {
        using var server = new ScriptedServer((_, _, _) => (200, "ok"));
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 10);
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = RewardLevel.Game(server.Address, prefs, s =>
        {
            level.Build(s);
            question = level.Question(s, nombre, Here);
        });
        host.Run();
        Todas_preguntas.todas_preguntas!.user_data = new LoginResponse(12, "ana", "ok");
        // The count has to be in the flowchart before FIN reads it. For numero 0 this sets the
        // fallback variable that unmatched names share.
        level.Flowchart.SetIntegerVariable(Preguntas.Contador(numero), errores);

        question.FIN();

        var estado = EstadoJuego.estadoJuego!;
        Assert.Equal(10 + premio, estado.monedas);
        Assert.Equal(10 + premio, prefs.GetInt("monedas", 0));
        // The label is written only when coins are earned, so without a reward it stays empty
        // although the player holds 10 coins.
        Assert.Equal(premio > 0 ? (10 + premio).ToString() : "", level.Label!.text);
        // A matching name saves the whole set of counters, the untouched ones as 0. The default of
        // -99 separates such a saved 0 from a key that was not written.
        for (var n = 1; n <= Todas_preguntas.NumeroPreguntas; n++)
        {
            var expected = n == numero ? errores : 0;
            Assert.Equal(expected, Todas_preguntas.todas_preguntas.contador(n));
            // A name that matches no question saves no counter at all.
            Assert.Equal(numero == 0 ? -99 : expected, prefs.GetInt("pregunta_" + n, -99));
        }
        // The request is sent while frames run, so the server's list can be read only after this
        // wait. A hidden marker does not prove success, because a failed upload hides it too; the
        // log check at the end does.
        Assert.True(host.RunUntilReal(() => !question.gameObject.activeSelf));
        var (method, path, body) = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/endpoint", $"idP=12&idQ={numero}&Counter={enviado}"), (method, path, body));
        Assert.Equal(0, level.Var("Var"));
        Assert.True(host.Runtime.Log.Contains("Form upload complete!"));
    }

    [Fact]
    public void A_field_named_in_the_registry_after_29_lands_in_its_own_counter()
    {
        // The registry declares 44 to 48 before 30 to 43; the name decides, not the order.
        var prefs = new MemoryPreferences();
        var level = new RewardLevel();
        var questions = new List<FundoFierro>();
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), prefs, s =>
        {
            level.Build(s);
            questions.Add(level.Question(s, "Pregunta_30", new Vector3(0, 0, 0)));
            questions.Add(level.Question(s, "Pregunta_44", new Vector3(10, 0, 0)));
        });
        host.Run();
        level.Flowchart.SetIntegerVariable("contador_error_30", 3);
        level.Flowchart.SetIntegerVariable("contador_error_44", 4);
        // No frame runs between FIN and the assertions, so both the registry fields and the
        // preferences must be written inside the call. The different counts, 3 and 4, would reveal
        // a swap between the two questions.
        questions.ForEach(q => q.FIN());
        var r = Todas_preguntas.todas_preguntas!;
        Assert.Equal((3, 4), (r.pregunta_30, r.pregunta_44));
        Assert.Equal((3, 4), (prefs.GetInt("pregunta_30", 0), prefs.GetInt("pregunta_44", 0)));
    }

    /// <summary>
    /// Two entries run each block twice, which shows that entering alone does not use the question
    /// up; only FIN stops it.
    /// </summary>
    [Fact]
    public void Walking_in_runs_the_blocks_on_every_entry_until_the_end_and_never_after()
    {
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), new MemoryPreferences(), s =>
        {
            level.Build(s);
            question = level.Question(s, "Pregunta_1", Here);
        });
        host.Run();
        level.WalkTo(host, Here);
        level.WalkAway(host);
        level.WalkTo(host, Here);
        Assert.Equal((2, 2), (level.Var("sonidos"), level.Var("preguntas")));

        // The player leaves before FIN so that the next WalkTo is a fresh entry. Staying inside
        // would keep the counts at 2 whether or not FIN had any effect.
        level.WalkAway(host);
        question.FIN();
        level.WalkTo(host, Here);
        Assert.Equal((2, 2), (level.Var("sonidos"), level.Var("preguntas")));
    }

    [Fact]
    public void Only_the_player_starts_the_question()
    {
        var level = new RewardLevel();
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), new MemoryPreferences(), s =>
        {
            // Only the walker's tag differs from the other tests, so the zero counts below come
            // from the tag and not from the route.
            level.Build(s, walkerTag: "jugador");
            level.Question(s, "Pregunta_1", Here);
        });
        host.Run();
        level.WalkTo(host, Here);
        Assert.Equal((0, 0), (level.Var("sonidos"), level.Var("preguntas")));
    }

    [Fact]
    public void The_marker_spins_about_its_own_z_axis_at_its_speed()
    {
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), new MemoryPreferences(), s =>
        {
            level.Build(s);
            question = level.Question(s, "Pregunta_1", Here);
            question.velocidad = 90f;
        });
        host.Run();
        var before = question.rotar_pregunta!.localEulerAngles.Z;
        host.RunSeconds(0.5f);
        // Adding 360 before the remainder keeps the difference positive when the angle wraps: from
        // 350 to 35 gives 35 - 350 + 360 = 45.
        var turned = (question.rotar_pregunta.localEulerAngles.Z - before + 360f) % 360f;
        // 90 degrees a second for half a second is 45; the margin of one degree allows for time
        // advancing in whole frames.
        Assert.InRange(turned, 44f, 46f);
        Assert.Equal(0f, question.rotar_pregunta.localEulerAngles.X, 3);
    }

    /// <summary>
    /// No error variable is set, so the full reward of 3 applies: 4 + 3 = 7. The warning is looked
    /// for by the name of the label object.
    /// </summary>
    [Fact]
    public void Without_the_coin_label_the_reward_is_still_added_and_saved_and_a_warning_says_why()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("monedas", 4);
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), prefs, s =>
        {
            level.Build(s, withLabel: false);
            question = level.Question(s, "Pregunta_1", Here);
        });
        host.Run();
        question.FIN();
        Assert.Equal(7, EstadoJuego.estadoJuego!.monedas);
        Assert.Equal(7, prefs.GetInt("monedas", 0));
        Assert.True(host.Runtime.Log.Contains("TextModeasK"));
    }

    [Fact]
    public void A_failed_upload_is_logged_and_the_marker_goes_all_the_same()
    {
        var prefs = new MemoryPreferences();
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = RewardLevel.Game(RewardLevel.DeadAddress(), prefs, s =>
        {
            level.Build(s);
            question = level.Question(s, "Pregunta_1", Here);
        });
        host.Run();
        question.FIN();
        Assert.True(host.RunUntilReal(() => !question.gameObject.activeSelf));
        Assert.True(host.Runtime.Log.Contains("no hay conexion = "));
        Assert.False(host.Runtime.Log.Contains("Form upload complete!"));
        // The preferences start empty, so these 3 coins are the reward itself: losing the upload
        // does not take it back.
        Assert.Equal(3, prefs.GetInt("monedas", 0));
    }

    [Fact]
    public async Task The_server_keeps_each_question_end_for_the_signed_in_student()
    {
        await using var online = await OnlineFixture.StartAsync();
        var id = await online.Server.AddStudentAsync("ana", "secreto1");
        var level = new RewardLevel();
        FundoFierro question = null!;
        using var host = online.Game(s =>
        {
            level.Build(s);
            question = level.Question(s, "Pregunta_30", Here);
        });
        host.Run();
        // Signing in must come before FIN, since the upload is looked up below under this
        // student's id.
        RewardLevel.SignIn(host, online.Address, id, "ana", "secreto1");
        level.Flowchart.SetIntegerVariable("contador_error_30", 2);
        question.FIN();
        Assert.True(host.RunUntilReal(() => !question.gameObject.activeSelf));
        Assert.True(host.Runtime.Log.Contains("Form upload complete!"));
        var kept = Assert.Single(await online.Server.Store.ListUploadsAsync(id));
        Assert.Equal("pregunta", kept.Kind);
        using var data = JsonDocument.Parse(kept.Data);
        // The stored Counter is 3 because the 2 errors set above are sent plus one.
        Assert.Equal((30, 3), (data.RootElement.GetProperty("idQ").GetInt32(), data.RootElement.GetProperty("Counter").GetInt32()));
    }
}
