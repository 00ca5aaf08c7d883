/*
 * Checks how the YAML question catalogue is read and what callers get when it is damaged or
 * absent. Parse takes text and Load takes a path; both give a catalogue that Find, Title and
 * IsSlip query by question number. The last test loads the catalogue from the default panel path
 * and requires complete data for questions 1 to 48.
 */
using Aventura.Server.Panel;

namespace Aventura.Server.Tests;

/// <summary>Reading the game's question catalogue; whatever is missing or wrong in it, the pages fall back to numbers.</summary>
public sealed class QuestionCatalogueTests
{
    [Fact]
    public void Entries_give_statement_skill_correct_option_and_each_wrong_options_tag()
    {
        // The raw string drops the indentation of its closing quotes, so the YAML list starts at
        // column zero.
        var catalogue = QuestionCatalogue.Parse(new StringReader("""
            - numero: 30
              area: catedral
              nivel: Catedral_Mapa_2
              enunciado: "Un patio mide 4 m por 3 m. ¿Cuál es su perímetro?"
              correcta: "14 m"
              habilidad: perímetro de un rectángulo
              opciones:
                - texto: "14 m"
                - texto: "12 m"
                  tag: confunde el perímetro con el área
                - texto: "13 m"
                  desliz: se equivoca al sumar
                - "7 m"
            """));

        var q = catalogue.Find(30)!;
        Assert.Equal("Un patio mide 4 m por 3 m. ¿Cuál es su perímetro?", q.Statement);
        Assert.Equal(("14 m", "perímetro de un rectángulo", "catedral", "Catedral_Mapa_2"), (q.Correct, q.Skill, q.Area, q.Level));
        // Both "tag" and "desliz" fill the option's tag, but only "desliz" marks it as a slip. An
        // option written as bare text is accepted and has no tag.
        Assert.Equal([new("14 m", null), new("12 m", "confunde el perímetro con el área"), new("13 m", "se equivoca al sumar", Slip: true), new("7 m", null)], q.Options);
        Assert.Equal("Pregunta 30: Un patio mide 4 m por 3 m. ¿Cuál es su perímetro?", catalogue.Title(30));
        // Question 31 has no entry, so its title is the number alone, with no colon or statement.
        Assert.Equal("Pregunta 31", catalogue.Title(31));
        // A typed value nobody expected is no misconception: the class's ranking leaves it with the slips.
        Assert.Equal((false, true, true), (catalogue.IsSlip(30, "confunde el perímetro con el área"), catalogue.IsSlip(30, "se equivoca al sumar"), catalogue.IsSlip(30, "otra respuesta")));
    }

    /// <summary>
    /// The rows are an empty text, a mapping where a list is expected, broken YAML, numbers outside
    /// 1 to 48 or not numeric, and list items that are not mappings. Parse must return an empty
    /// catalogue for each and not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("numero: 3")]
    [InlineData("- numero: [3\n  enunciado: x")]
    [InlineData("- numero: 0\n  enunciado: fuera\n- numero: 49\n  enunciado: fuera\n- numero: tres\n  enunciado: fuera")]
    [InlineData("- [1, 2]\n- 5")]
    public void A_catalogue_without_usable_entries_shows_numbers_only(string yaml)
    {
        var catalogue = QuestionCatalogue.Parse(new StringReader(yaml));

        Assert.Equal(0, catalogue.Count);
        Assert.Equal("Pregunta 3", catalogue.Title(3));
    }

    [Fact]
    public void A_missing_file_is_an_empty_catalogue_without_a_problem()
    {
        // A new GUID as the folder name means the path cannot already exist.
        var catalogue = QuestionCatalogue.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "catalogo.yaml"));

        Assert.Equal(0, catalogue.Count);
        Assert.Null(catalogue.Problem);
    }

    [Fact]
    public void The_catalogue_copied_beside_the_server_describes_all_48_questions()
    {
        var catalogue = QuestionCatalogue.Load(new PanelOptions().CataloguePath());

        Assert.Null(catalogue.Problem);
        Assert.All(Enumerable.Range(1, 48), n =>
        {
            var q = catalogue.Find(n);
            Assert.NotNull(q);
            Assert.NotEmpty(q.Statement);
            // The correct answer must appear among the options word for word and without a tag,
            // since a tag marks a wrong option.
            Assert.Contains(q.Options, o => o.Tag is null && o.Text == q.Correct);
            Assert.Contains(q.Options, o => o.Tag is not null);
        });
    }
}
