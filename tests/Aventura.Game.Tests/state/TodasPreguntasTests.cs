/*
 * Checks the question registry Todas_preguntas over simulated device starts: which values are
 * stored, which load at the start, and which live only in memory. Restarting the same Device
 * separates stored values from those held by the singleton, while loading a second scene shows
 * that the singleton itself is kept.
 */
using Aventura.Game.platform;
using Aventura.Game.state;

namespace Aventura.Game.Tests.state;

[Collection(SingletonCollection.Name)]
public class TodasPreguntasTests
{
    [Fact]
    public void Counters_are_saved_and_loaded_under_the_key_of_their_own_number()
    {
        var device = new Device();
        using (device.Start())
        {
            var r = Todas_preguntas.todas_preguntas!;
            // contador returns a reference, so the assignment writes the counter itself. Values of
            // n * 10 differ for each number, which exposes a swapped key: 44 must hold 440.
            for (var n = 1; n <= 48; n++)
                r.contador(n) = n * 10;
            r.guardar_errores_pregunta();
        }
        Assert.Equal(440, device.Preferences.GetInt("pregunta_44"));
        using (device.Start())
        {
            var r = Todas_preguntas.todas_preguntas!;
            Assert.Equal(440, r.pregunta_44);
            Assert.Equal(300, r.pregunta_30);
            Assert.Equal(480, r.pregunta_48);
            Assert.NotNull(r.Preguntas);
            Assert.Empty(r.Preguntas!.preguntas);
        }
    }

    [Fact]
    public void Shop_values_load_only_when_asked_and_reset_of_all_levels_changes_nothing()
    {
        var device = new Device();
        device.Preferences.SetInt("valoracion", 3);
        device.Preferences.SetInt("interes", 4);
        device.Preferences.SetInt("percepcion", 5);
        using var host = device.Start();
        var r = Todas_preguntas.todas_preguntas!;
        // The three values are stored before the start, yet read 0 until cargarTienda is called.
        Assert.Equal((0, 0, 0), (r.valoracion, r.interes, r.percepcion));
        r.cargarTienda();
        Assert.Equal((3, 4, 5), (r.valoracion, r.interes, r.percepcion));
        r.pregunta_7 = 2;
        // The call leaves the counter at 2 and writes no key for it.
        r.reiniciar_todos_niveles();
        Assert.Equal(2, r.pregunta_7);
        Assert.False(device.Preferences.HasKey("pregunta_7"));
    }

    [Fact]
    public void A_later_registry_keeps_the_signed_in_student_and_the_stars_until_restart()
    {
        var device = new Device();
        using (var host = device.Start(("uno", _ => { }
        ), ("dos", _ => { }
        )))
        {
            var r = Todas_preguntas.todas_preguntas!;
            Assert.Equal(0, r.user_data.id);
            r.user_data = new LoginResponse(12, "Ana", "ok");
            // Writes through a reference to estrellas_PlazaArmas, which survives the scene change
            // but reads 0 after the restart.
            r.estrellas("plaza") = 3;
            host.Runtime.Scenes.LoadScene("dos");
            host.Run(2);
            Assert.Same(r, Todas_preguntas.todas_preguntas);
            Assert.Equal(12, Todas_preguntas.todas_preguntas!.user_data.id);
            Assert.Equal(3, r.estrellas_PlazaArmas);
        }
        using (device.Start())
            Assert.Equal(0, Todas_preguntas.todas_preguntas!.estrellas_PlazaArmas);
    }
}
