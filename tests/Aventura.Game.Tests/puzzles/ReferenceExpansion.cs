/*
 * Expands a loop program into plain steps by repeated list copying, giving an answer to compare
 * with. A caller fills lista_vector and calls convertir_estado_base; the steps end up in
 * lista_vector_bucle and lista_vector is left empty. The scan in vereficar_mas_bucles_anidados
 * sets the fields that both unrolling stages read, so it has to run before each of them. Openings
 * and closings must pair up.
 */
using System.Numerics;
using Aventura.Game.puzzles;
using Pair = Aventura.Game.puzzles.Bucle.Pair;

namespace Aventura.Game.Tests.puzzles;

/// <summary>
/// The loop program's expansion written the slow, literal way: while some loop lies inside another,
/// unroll the last outermost loop in place with whole-list copies, check again, and finally unroll the
/// plain loops in program order. The game's one-pass expansion is held to this.
/// </summary>
public sealed class ReferenceExpansion
{
    public List<Pair> lista_vector = [];
    public List<Pair> lista_vector_bucle = [];
    public List<int> lista_primeros = [];
    /// <summary>
    /// The last outermost loop has its body at primero to ultimo, its opening at primero - 1 and
    /// its closing at ultimo + 1.
    /// </summary>
    private int primero;
    private int ultimo;
    private int activador_;
    private int temporal_;
    private int contador;

    private static bool Opening(Pair p) => p.vector_3 == Vector3.Zero;

    private static bool Closing(Pair p) => p.vector_3 == new Vector3(-1, -1, -1);

    public void convertir_estado_base()
    {
        vereficar_mas_bucles_anidados();
        if (activador_ == 1)
        {
            // For "2[ 3[ S ] W ]" the scan gives primero 1 and ultimo 4, so entries 1 to 4 are
            // copied twice: "3[ S ] W 3[ S ] W".
            for (var i = 0; i <= primero - 2; i++)
                lista_vector_bucle.Add(lista_vector[i]);
            var c = lista_vector[primero - 1].c_bucle;
            for (var k = 0; k < c; k++)
                for (var i = primero; i <= ultimo; i++)
                    lista_vector_bucle.Add(lista_vector[i]);
            for (var i = ultimo + 2; i < lista_vector.Count; i++)
                lista_vector_bucle.Add(lista_vector[i]);
            lista_vector.Clear();
            foreach (var p in lista_vector_bucle)
                lista_vector.Add(p);
            activador_ = 0;
            lista_vector_bucle.Clear();
            // Each scan appends to this list, so the old indexes must go before the changed
            // program is scanned.
            lista_primeros.Clear();
            vereficar_mas_bucles_anidados();
            if (activador_ == 1)
                convertir_estado_base();
        }
        // After a recursive call lista_vector is already empty, so this run adds nothing and the
        // result stands.
        play_bucle();
    }

    private void vereficar_mas_bucles_anidados()
    {
        var n = lista_vector.Count;
        for (var i = 0; i < n; i++)
        {
            if (Opening(lista_vector[i]))
            {
                if (contador == 0)
                {
                    // Overwritten at each outermost opening, so the last one wins.
                    primero = i + 1;
                    lista_primeros.Add(i);
                }
                contador++;
            }
            else if (Closing(lista_vector[i]))
            {
                contador--;
                if (contador == 0)
                {
                    ultimo = i - 1;
                    continue;
                }
            }
            if (contador >= 2)
                activador_ = 1;
        }
        contador = 0;
    }

    private void play_bucle()
    {
        var n = lista_vector.Count;
        var t = 0;
        var i = 0;
        while (i < n)
        {
            if (!Opening(lista_vector[i]))
                lista_vector_bucle.Add(lista_vector[i]);
            else
            {
                for (var k = 0; k < lista_vector[lista_primeros[t]].c_bucle; k++)
                {
                    for (var j = i + 1; j < n; j++)
                    {
                        // With no nesting left, the first closing found belongs to this loop.
                        if (Closing(lista_vector[j]))
                        {
                            temporal_ = j;
                            break;
                        }
                        lista_vector_bucle.Add(lista_vector[j]);
                    }
                }
                t++;
                i = temporal_;
            }
            i++;
        }
        lista_vector.Clear();
        lista_primeros.Clear();
    }
}
