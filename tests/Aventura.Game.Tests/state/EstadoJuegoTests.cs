/*
 * Checks how the game state is kept, by starting a simulated Device, driving the EstadoJuego
 * singleton that the start puts in place, and comparing its fields with device.Preferences. Tests
 * of a restart dispose one host and start another on the same Device, so stored preferences carry
 * over while unsaved fields do not. The table-driven tests reach fields by reflection under the
 * same string that names the preference key, so a field and its key have to share one name.
 */
using Aventura.Game.state;

namespace Aventura.Game.Tests.state;

[Collection(SingletonCollection.Name)]
public class EstadoJuegoTests
{
    /// <summary>
    /// Each name serves both as a preference key and as a field name of EstadoJuego. The order
    /// follows positions 4 to 15, as the Exits table pairs them.
    /// </summary>
    private static readonly string[] LevelKeys =
    [
        "esenario_fundo_1", "esenario_fundo_2", "esenario_fundo_3", "esenario_hospital_1", "esenario_hospital_2",
        "esenario_catedral_1", "esenario_catedral_2", "esenario_catedral_3", "esenario_catedral_4",
        "esenario_molino_1", "esenario_molino_2", "esenario_molino_3",
    ];

    /// <summary>
    /// The second argument of Range is a count, so this reads positions 4 to 15. The state of
    /// position p lands at index p - 4.
    /// </summary>
    private static int[] Levels(EstadoJuego e) => [.. Enumerable.Range(4, 12).Select(e.estado_nivel)];

    [Fact]
    public void A_fresh_device_loads_the_defaults_and_a_new_store_starts_empty()
    {
        // Built directly with no device started, so the strings still have their initial values;
        // after a start both read "0".
        var unborn = new EstadoJuego();
        Assert.Equal("", unborn.cadenaMenu);
        Assert.Equal("", unborn.nivelTerminados);

        var device = new Device();
        using var host = device.Start();
        var e = EstadoJuego.estadoJuego!;
        Assert.Equal((0, "0", "0", 0), (e.monedas, e.cadenaMenu, e.nivelTerminados, e.puntuacionMaxima));
        Assert.Equal(24, e.MenuMap.Count);
        Assert.Equal("a", e.MenuMap.Keys.First());
        Assert.Equal("x", e.MenuMap.Keys.Last());
        e.cargar_checks_CAndados();
        Assert.All(Levels(e), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Saving_coins_with_no_letter_writes_all_three_keys_and_reloads_them()
    {
        var device = new Device();
        using var host = device.Start();
        var e = EstadoJuego.estadoJuego!;
        e.monedas = 7;
        e.nivelTerminados = "04/";
        // An empty letter adds nothing to cadenaMenu, yet all three keys are still written.
        e.guardar_modedas_copas_medallas("");
        Assert.Equal("0", e.cadenaMenu);
        Assert.Equal(7, device.Preferences.GetInt("monedas"));
        Assert.Equal("0", device.Preferences.GetString("cadenaMenu"));
        Assert.Equal("04/", device.Preferences.GetString("nivelTerminados"));

        // The letter is appended to what is there: "0" followed by "c" is stored as "0c".
        e.guardar_modedas_copas_medallas("c");
        Assert.Equal("0c", device.Preferences.GetString("cadenaMenu"));
    }

    [Fact]
    public void Level_exits_complete_a_level_and_open_the_next_even_when_passed_again()
    {
        var device = new Device();
        using var host = device.Start();
        var e = EstadoJuego.estadoJuego!;
        // Position 4 sets fundo_1 to 1 and fundo_2 to 2, and its repeat ends the same way;
        // position 5 then turns fundo_2 into 1 and fundo_3 into 2. The test itself extends
        // nivelTerminados, which starts as "0" and so ends as "04/4/5/".
        foreach (var position in new[] { 4, 4, 5 })
        {
            e.nivelTerminados += position + "/";
            e.aplicar_salida_nivel(position);
        }
        Assert.Equal((1, 1, 2), (e.esenario_fundo_1, e.esenario_fundo_2, e.esenario_fundo_3));
        Assert.Equal("04/4/5/", e.nivelTerminados);
        // The successor is set to 2 whatever it held: fundo_2 was 1 after position 5 and returns
        // to 2 here.
        e.aplicar_salida_nivel(4);
        Assert.Equal(2, e.esenario_fundo_2);

        // The last level of an area has no successor; other positions change nothing.
        var before = Levels(e);
        e.aplicar_salida_nivel(17);
        e.aplicar_salida_nivel(0);
        Assert.Equal(before, Levels(e));
        e.aplicar_salida_nivel(15);
        Assert.Equal(1, e.esenario_molino_3);
    }

    /// <summary>
    /// Each row gives the position, the level that becomes 1 and the level that becomes 2. Null
    /// marks the last level of an area, where nothing is opened.
    /// </summary>
    public static TheoryData<int, string, string?> Exits =>
        new()
        {
            { 4, "esenario_fundo_1", "esenario_fundo_2" },
            { 5, "esenario_fundo_2", "esenario_fundo_3" },
            { 6, "esenario_fundo_3", null },
            { 7, "esenario_hospital_1", "esenario_hospital_2" },
            { 8, "esenario_hospital_2", null },
            { 9, "esenario_catedral_1", "esenario_catedral_2" },
            { 10, "esenario_catedral_2", "esenario_catedral_3" },
            { 11, "esenario_catedral_3", "esenario_catedral_4" },
            { 12, "esenario_catedral_4", null },
            { 13, "esenario_molino_1", "esenario_molino_2" },
            { 14, "esenario_molino_2", "esenario_molino_3" },
            { 15, "esenario_molino_3", null },
        };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_exit_completes_its_level_and_opens_only_the_next_of_its_area(int position, string done, string? next)
    {
        var device = new Device();
        using var host = device.Start();
        var e = EstadoJuego.estadoJuego!;
        e.aplicar_salida_nivel(position);
        foreach (var key in LevelKeys)
        {
            // For position 7 this expects 1 for hospital_1, 2 for hospital_2 and 0 for the other
            // ten. A null next equals no key, so those rows expect no 2 at all.
            var expected = key == done ? 1 : key == next ? 2 : 0;
            Assert.Equal(expected, Field(e, key));
        }
        Assert.Equal(1, e.estado_nivel(position));
    }

    [Fact]
    public void A_second_store_in_a_later_scene_destroys_itself_and_unsaved_values_survive()
    {
        var device = new Device();
        using var host = device.Start(("uno", _ => { }), ("dos", _ => { }));
        var first = EstadoJuego.estadoJuego!;
        first.monedas = 42;
        host.Runtime.Scenes.LoadScene("dos");
        host.Run(2);
        Assert.Same(first, EstadoJuego.estadoJuego);
        Assert.True(first.IsAlive);
        Assert.Equal(42, first.monedas);
        // The surviving store is looked for among the kept objects and must be there once; the
        // active scene must have none, not even an inactive one.
        Assert.Single(host.Runtime.Scenes.Kept.AllObjects, o => o.name == "EstadoJuego");
        Assert.Null(host.Runtime.Scenes.Active.FindIncludingInactive("EstadoJuego"));
    }

    [Fact]
    public void Resetting_levels_without_saving_leaves_the_stored_states_after_a_restart()
    {
        var device = new Device();
        using (var host = device.Start())
        {
            var e = EstadoJuego.estadoJuego!;
            e.esenario_fundo_2 = 1;
            e.guardar_checks_CAndados();
            e.reiniciar_niveles();
            // The reset puts 2 on the first level of each area, at indexes 0, 3, 5 and 9, and 0
            // elsewhere. It changes only memory, so the restart below still finds the saved 1 in
            // fundo_2.
            Assert.Equal([2, 0, 0, 2, 0, 2, 0, 0, 0, 2, 0, 0], Levels(e));
        }
        using (device.Start())
        {
            var e = EstadoJuego.estadoJuego!;
            e.cargar_checks_CAndados();
            Assert.Equal(1, e.esenario_fundo_2);
            Assert.Equal(0, e.esenario_fundo_1);
        }
        // One save writes all twelve keys, including those whose state is 0.
        Assert.Equal(LevelKeys.Length, LevelKeys.Count(device.Preferences.HasKey));
    }

    [Fact]
    public void Character_choice_and_area_figures_round_trip_through_their_keys()
    {
        var device = new Device();
        using (device.Start())
        {
            var e = EstadoJuego.estadoJuego!;
            e.puntuacionMaxima = 1;
            e.Guardar();
            (e.Efundo, e.Eplaza, e.Ehospital, e.Emolino, e.Mfundo, e.Mplaza, e.Mhospital, e.Mmolino) = (1, 2, 3, 4, 5, 6, 7, 8);
            e.guardarMonedasEstrellasNivel();
        }
        using (device.Start())
        {
            var e = EstadoJuego.estadoJuego!;
            Assert.Equal(1, e.puntuacionMaxima);
            // The area figures stay 0 after a restart until their own load is called, although 8
            // is already stored for Mmolino.
            Assert.Equal(0, e.Mmolino);
            e.CargarMonedasEstrellasNivel();
            Assert.Equal((1, 2, 3, 4, 5, 6, 7, 8), (e.Efundo, e.Eplaza, e.Ehospital, e.Emolino, e.Mfundo, e.Mplaza, e.Mhospital, e.Mmolino));
        }
    }

    /// <summary>
    /// Static initialisers run in textual order, so this array has to stay above Groups; below it,
    /// Groups would capture null.
    /// </summary>
    private static readonly string[] AreaKeys = ["Efundo", "Eplaza", "Ehospital", "Emolino", "Mfundo", "Mplaza", "Mhospital", "Mmolino"];

    // Each integer group of the store: its keys, its load and its save.
    private static readonly Dictionary<string, (string[] Keys, Action<EstadoJuego> Load, Action<EstadoJuego> Save)> Groups = new()
    {
        ["areas"] = (AreaKeys, e => e.CargarMonedasEstrellasNivel(), e => e.guardarMonedasEstrellasNivel()),
        ["niveles"] = (LevelKeys, e => e.cargar_checks_CAndados(), e => e.guardar_checks_CAndados()),
    };

    /// <summary>
    /// Flattens the groups into one case per key: 8 area figures and 12 levels give 20 cases.
    /// </summary>
    public static TheoryData<string, string> IntegerKeys()
    {
        var data = new TheoryData<string, string>();
        foreach (var (group, (keys, _, _)) in Groups)
            foreach (var key in keys)
                data.Add(group, key);
        return data;
    }

    /// <summary>
    /// GetField without flags finds public fields only. A renamed field, or one turned into a
    /// property, yields null and the test fails with an exception.
    /// </summary>
    private static int Field(EstadoJuego e, string name) => (int)typeof(EstadoJuego).GetField(name)!.GetValue(e)!;

    [Theory]
    [MemberData(nameof(IntegerKeys))]
    public void Each_stored_key_loads_into_the_field_of_its_name_and_saves_from_it(string group, string key)
    {
        var (keys, load, save) = Groups[group];
        var device = new Device();
        device.Preferences.SetInt(key, 2);
        using var host = device.Start();
        var e = EstadoJuego.estadoJuego!;
        load(e);
        // Only one key was stored with 2, so a load that crosses two keys shows up as a 2 in the
        // wrong field.
        Assert.All(keys, k => Assert.Equal(k == key ? 2 : 0, Field(e, k)));

        foreach (var k in keys)
            typeof(EstadoJuego).GetField(k)!.SetValue(e, k == key ? 1 : 0);
        save(e);
        // The default of -1 tells a key that was never written from one saved as 0.
        Assert.All(keys, k => Assert.Equal(k == key ? 1 : 0, device.Preferences.GetInt(k, -1)));
    }
}
