/*
 * Holds the whole look of the panel as one CSS string: colour variables and basic elements first,
 * then components, then adjustments for narrow screens and for print. The order matters, because
 * between rules of equal specificity the later one wins, and the media blocks rely on that to
 * override the rules above them. The outcome colours are repeated in the .l-0 to .l-3 legend and
 * the .celda.r0 to .r3 cells, and match Chart.OutcomeColours, so a change to one has to be made in
 * all three.
 */
namespace Aventura.Server.Web.Pages;

/// <summary>The panel's one stylesheet, served by the server itself so that nothing is fetched from elsewhere.</summary>
public static class PanelStyle
{
    /// <summary>
    /// The raw string is not interpolated, so CSS braces stand as they are, and the indentation of
    /// the closing quotes is stripped from each line. A .globo bubble is placed against .preguntas,
    /// the nearest positioned ancestor, so it opens below the whole grid at full width; giving
    /// .celda a position would shrink it to one cell. In media queries rem ignores the html font
    /// size, so 50rem is 800px at a browser default of 16px. There .apilable tables become stacked
    /// rows, and cells take their caption from data-etiqueta.
    /// </summary>
    public const string Css = """
        :root { --tinta: #1f2a37; --suave: #5b6775; --fondo: #f4f6f8; --papel: #ffffff; --borde: #d8dee5;
                --marca: #1d6fb8; --marca-oscura: #155a96; --peligro: #b3261e; --aviso: #e8f4ea; --error: #fdecea; }
        * { box-sizing: border-box; }
        html { font-size: 17px; }
        body { margin: 0; font-family: "DejaVu Sans", "Segoe UI", Roboto, Helvetica, Arial, sans-serif; color: var(--tinta);
               background: var(--fondo); line-height: 1.45; }
        a { color: var(--marca); }
        a:focus-visible, button:focus-visible, input:focus-visible, select:focus-visible, .celda:focus-visible { outline: 3px solid #f4b400; outline-offset: 2px; }
        header.barra { background: var(--marca); color: #fff; padding: .7rem 1.2rem; display: flex; align-items: center; gap: 1rem; flex-wrap: wrap; }
        header.barra .marca { font-weight: 700; font-size: 1.15rem; color: #fff; text-decoration: none; margin-right: auto; }
        header.barra .quien { opacity: .92; }
        header.barra form { margin: 0; }
        header.barra button { background: transparent; border: 1px solid rgba(255,255,255,.7); color: #fff; }
        header.barra button:hover { background: rgba(255,255,255,.15); }
        main { max-width: 72rem; margin: 0 auto; padding: 1rem 1.2rem 3rem; }
        nav.migas { font-size: .9rem; color: var(--suave); margin: .2rem 0 .4rem; }
        nav.migas a { color: var(--suave); }
        h1 { font-size: 1.7rem; margin: .3rem 0 1rem; }
        h2 { font-size: 1.25rem; margin: 2rem 0 .6rem; }
        h3 { font-size: 1.05rem; margin: 1.2rem 0 .4rem; }
        p.nota { color: var(--suave); margin: .3rem 0 .8rem; }
        .tarjeta { background: var(--papel); border: 1px solid var(--borde); border-radius: 12px; padding: 1rem 1.2rem; margin: 0 0 1rem; }
        .tarjeta > :first-child { margin-top: 0; }
        .tarjeta > :last-child { margin-bottom: 0; }
        .aviso { background: var(--aviso); border: 1px solid #9ccfa6; border-radius: 10px; padding: .7rem 1rem; margin: 0 0 1rem; }
        .aviso.error { background: var(--error); border-color: #f1a9a3; }
        .rejilla { display: grid; grid-template-columns: repeat(auto-fit, minmax(16rem, 1fr)); gap: 1rem; }
        .acciones { display: flex; flex-wrap: wrap; gap: .6rem; margin: .4rem 0 1rem; }
        .boton, button { display: inline-block; font: inherit; padding: .5rem 1rem; border-radius: 8px; border: 1px solid var(--marca);
                         background: var(--marca); color: #fff; cursor: pointer; text-decoration: none; min-height: 2.6rem; }
        .boton:hover, button:hover { background: var(--marca-oscura); }
        .boton.secundario, button.secundario { background: var(--papel); color: var(--marca); }
        .boton.secundario:hover, button.secundario:hover { background: #e9f1f9; }
        button.peligro { background: var(--peligro); border-color: var(--peligro); }
        .niveles-elegidos { display: grid; grid-template-columns: repeat(auto-fit, minmax(15rem, 1fr)); gap: .8rem; margin: 0 0 .8rem; }
        .niveles-elegidos fieldset { border: 1px solid var(--borde); border-radius: 10px; margin: 0; padding: .4rem .8rem .6rem; }
        .niveles-elegidos legend { font-weight: 700; padding: 0 .3rem; }
        label.casilla { flex-direction: row; align-items: flex-start; gap: .5rem; font-weight: 400; padding: .25rem 0; }
        label.casilla input { min-height: 0; width: 1.2rem; height: 1.2rem; margin: .12rem 0 0; flex: none; }
        form.linea { display: flex; flex-wrap: wrap; gap: .6rem; align-items: flex-end; margin: 0; }
        label { display: flex; flex-direction: column; gap: .2rem; font-weight: 600; font-size: .95rem; }
        input, select { font: inherit; font-weight: 400; padding: .45rem .6rem; border: 1px solid var(--borde); border-radius: 8px; min-height: 2.6rem; background: #fff; }
        input[type=text], input[type=password] { min-width: 13rem; }
        .tabla { overflow-x: auto; background: var(--papel); border: 1px solid var(--borde); border-radius: 12px; }
        table { border-collapse: collapse; width: 100%; font-size: .95rem; }
        caption { text-align: left; padding: .7rem .9rem .3rem; font-weight: 700; }
        th, td { padding: .5rem .7rem; border-top: 1px solid var(--borde); text-align: left; vertical-align: middle; white-space: nowrap; }
        thead th { white-space: normal; vertical-align: bottom; font-size: .88rem; }
        td.texto, th.texto { white-space: normal; min-width: 14rem; }
        td.texto.corto { min-width: 9rem; }
        th { background: #eef2f6; font-weight: 600; }
        tbody th[scope=row] { position: sticky; left: 0; z-index: 1; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        .csv { font-size: .9rem; margin: .4rem 0 1.2rem; }
        .leyenda { display: flex; flex-wrap: wrap; gap: .4rem 1rem; font-size: .9rem; color: var(--suave); margin: .4rem 0; }
        .leyenda span::before { content: ""; display: inline-block; width: .9rem; height: .9rem; border-radius: 3px; margin-right: .35rem; vertical-align: -2px; background: var(--c); }
        .l-0 { --c: #d5dbe1; } .l-1 { --c: #2e7d3a; } .l-2 { --c: #e9a800; } .l-3 { --c: #b3261e; }
        .l-estrellas { --c: #1d6fb8; } .l-monedas { --c: #8a5a00; }
        svg.grafico { margin: 0 0 .7rem; width: 100%; height: auto; max-width: 46rem; display: block; background: var(--papel); border: 1px solid var(--borde); border-radius: 12px; }
        .preguntas { position: relative; display: grid; grid-template-columns: repeat(auto-fill, minmax(3.2rem, 1fr)); gap: .4rem; max-width: 46rem; margin-bottom: 1rem; }
        .celda { border-radius: 8px; padding: .55rem 0; text-align: center; font-weight: 700; cursor: pointer; color: #fff; }
        .celda.r0 { background: #d5dbe1; color: var(--tinta); } .celda.r1 { background: #2e7d3a; } .celda.r2 { background: #e9a800; color: #1f2a37; } .celda.r3 { background: #b3261e; }
        .celda .globo { display: none; position: absolute; z-index: 5; left: 0; right: 0; top: calc(100% + 8px);
                        box-shadow: 0 6px 18px rgba(0,0,0,.25); background: var(--tinta); color: #fff; font-weight: 400; text-align: left; border-radius: 8px; padding: .6rem .7rem; font-size: .9rem; }
        .celda .globo a { color: #bfe0ff; }
        .celda:hover .globo, .celda:focus .globo, .celda:focus-within .globo { display: block; }
        .estado-1 { color: #2e7d3a; font-weight: 600; } .estado-2 { color: #1d6fb8; font-weight: 600; } .estado-0 { color: var(--suave); }
        .lista-en-linea { margin: 0; padding: 0; list-style: none; display: flex; flex-wrap: wrap; gap: .3rem .7rem; }
        details.peligro { align-self: start; border: 1px solid #f1a9a3; border-radius: 12px; padding: .7rem 1rem; background: #fff8f7; }
        details.plegable { margin: .4rem 0 1rem; }
        details.plegable > summary { cursor: pointer; color: var(--marca); margin-bottom: .5rem; }
        details.peligro summary { cursor: pointer; font-weight: 600; color: var(--peligro); }
        .entrar { max-width: 26rem; margin: 3rem auto; }
        .entrar form { display: flex; flex-direction: column; gap: .9rem; }
        .solo-lector { position: absolute; width: 1px; height: 1px; overflow: hidden; clip: rect(0 0 0 0); white-space: nowrap; }
        .suave { color: var(--suave); }
        .graficos { display: grid; grid-template-columns: repeat(auto-fit, minmax(20rem, 1fr)); gap: 1rem; }
        .graficos h3 { margin-top: .2rem; }
        .marca-celda { display: block; font-size: .8rem; line-height: 1; }
        tr.media th, tr.media td { background: #eef2f6; font-weight: 700; }
        tr.ayuda th[scope=row] { box-shadow: inset 5px 0 0 var(--peligro); }
        .marca-ayuda { color: var(--peligro); }
        thead th a { color: var(--tinta); text-decoration: none; }
        thead th a:hover { text-decoration: underline; }
        .clave-mapa { display: inline-flex; flex-wrap: wrap; gap: .3rem .8rem; margin-left: .4rem; }
        .clave-mapa span { padding: 0 .4rem; border-radius: 4px; color: var(--tinta); }
        .m-bien { background: #cde9d3; } .m-medio { background: #fbe3a6; } .m-mal { background: #f6c9c3; } .m-nada { background: #eef2f6; }
        .mapa { margin-bottom: 1rem; }
        .mapa th.vertical { writing-mode: vertical-rl; transform: rotate(180deg); white-space: normal; max-height: 11rem; min-width: 2.6rem;
                            text-align: left; vertical-align: bottom; font-weight: 600; font-size: .8rem; padding: .4rem .2rem; }
        .mapa td { text-align: center; white-space: nowrap; font-variant-numeric: tabular-nums; font-size: .9rem; padding: .35rem .3rem; }
        ol.errores { padding-left: 1.4rem; margin: 0 0 1rem; }
        ol.errores li { margin: 0 0 .7rem; }
        ol.errores .cifra { display: inline-block; margin-left: .4rem; padding: 0 .45rem; border-radius: 6px; background: #f6c9c3; font-weight: 700; }
        ol.errores .detalle { font-size: .92rem; color: var(--suave); }
        .resumen { display: grid; grid-template-columns: repeat(auto-fit, minmax(10rem, 1fr)); gap: .7rem; margin: 0 0 1rem; }
        .resumen .tarjeta { margin: 0; }
        .resumen .grande { display: block; font-size: 1.5rem; font-weight: 700; }
        .aviso.alerta { background: #fdecea; border-color: #f1a9a3; }
        nav.paginas { display: flex; align-items: center; gap: .8rem; margin: .5rem 0; }
        textarea { font: inherit; font-weight: 400; padding: .45rem .6rem; border: 1px solid var(--borde); border-radius: 8px; width: 100%; }
        .tarjetas { display: grid; grid-template-columns: repeat(auto-fill, minmax(17rem, 1fr)); gap: .8rem; }
        .tarjeta-entrar { border: 2px dashed #9aa5b1; border-radius: 10px; padding: .8rem 1rem; background: #fff; break-inside: avoid; }
        .tarjeta-entrar p { margin: .2rem 0; }
        .tarjeta-entrar .titulo-tarjeta { font-weight: 700; color: var(--marca); }
        .tarjeta-entrar .etiqueta { display: inline-block; min-width: 4.5rem; color: var(--suave); }
        .tarjeta-entrar .dato { font-size: 1.25rem; }
        .tarjeta-entrar .clave { font-family: "DejaVu Sans Mono", monospace; letter-spacing: .05em; }
        table.compacta { background: var(--papel); }
        p.habilidades { margin: .2rem 0; }
        .dos-columnas { display: grid; grid-template-columns: 1fr 1fr; gap: 1rem; }
        @media screen and (max-width: 50rem) {
            .tabla th, .tabla td { white-space: normal; padding: .45rem .45rem; }
            .apilable table, .apilable tbody, .apilable tr, .apilable th, .apilable td { display: block; }
            .apilable thead tr { display: flex; flex-wrap: wrap; gap: .2rem .8rem; padding: .4rem .7rem; }
            .apilable thead th { border: 0; padding: 0; background: none; }
            .apilable tbody tr { display: flex; flex-wrap: wrap; gap: .1rem 1.1rem; border-top: 1px solid var(--borde); padding: .4rem .7rem; }
            .apilable tbody th[scope=row] { position: static; border: 0; background: none; font-size: 1.05rem; padding: 0; flex-basis: 100%; }
            .apilable tbody td { border: 0; padding: 0; text-align: left; white-space: nowrap; }
            .apilable tbody td.texto { white-space: normal; flex-basis: 100%; min-width: 0; }
            .apilable tbody td:empty { display: none; }
            tr.ayuda th[scope=row] { box-shadow: none; }
            .apilable tbody tr.ayuda { box-shadow: inset 5px 0 0 var(--peligro); }
            .apilable tbody td[data-etiqueta]::before { content: attr(data-etiqueta) ": "; color: var(--suave); }
            .dos-columnas { grid-template-columns: 1fr; }
        }
        @media print {
            @page { size: A4; margin: 12mm; }
            html { font-size: 11pt; }
            body { background: #fff; }
            header.barra, nav.migas, .no-imprimir, form, .csv, nav.paginas, details.peligro, details.plegable > summary { display: none !important; }
            details.plegable { display: none; }
            main { max-width: none; padding: 0; }
            .tabla { overflow: visible; border: 0; }
            th, td { padding: .2rem .35rem; white-space: normal; font-size: 9pt; }
            td.texto, th.texto { min-width: 0; }
            .mapa th.vertical { min-width: 0; max-height: 13rem; font-size: 7pt; padding: .2rem .05rem; }
            .mapa td { font-size: 7.5pt; padding: .1rem 0; }
            tbody th[scope=row] { position: static; }
            a { color: inherit; text-decoration: none; }
            h2 { break-after: avoid; margin-top: 1rem; }
            tr, .tarjeta, svg.grafico { break-inside: avoid; }
            .tarjetas { grid-template-columns: 1fr 1fr; gap: 6mm; }
            .tarjeta-entrar { height: 50mm; }
            .informe { font-size: 9.5pt; line-height: 1.3; }
            .informe ul { margin: .1rem 0; }
            .informe h2 { font-size: 12pt; margin: .6rem 0 .2rem; }
            .informe h3 { font-size: 10.5pt; margin: .5rem 0 .1rem; }
            .informe p { margin: .15rem 0; }
            .informe .resumen { gap: 3mm; margin-bottom: 2mm; }
            .informe .resumen .tarjeta { padding: 2mm 3mm; }
            .informe .resumen .grande { font-size: 14pt; }
            .informe-niveles th, .informe-niveles td { padding: .05rem .4rem; font-size: 9pt; }
        }
        @media (max-width: 40rem) { html { font-size: 16px; } main { padding: .8rem .7rem 2rem; } h1 { font-size: 1.4rem; } }
        """;
}
