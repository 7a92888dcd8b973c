using CsCheck;
using Vornhalt.App;
using Vornhalt.Fuzzing;

namespace Vornhalt.Tests.Fuzzing;

/// <summary>
/// A few hundred random and mutated inputs for each parser of outside input; tools/Fuzz runs the same
/// properties for as long as asked. A failure prints the smallest input CsCheck found and its seed.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ParserPropertyTests : IDisposable
{
    public ParserPropertyTests() => GameReset.ToNewGame();

    public void Dispose() => GameReset.ToNewGame();

    [Fact]
    public void Scripts_are_read_or_refused_by_line() => ParserProperties.Scripts.Sample(ParserProperties.Script, iter: 2000, threads: 1);

    [Fact]
    public void Rich_text_always_splits_into_usable_spans() => ParserProperties.RichTexts.Sample(ParserProperties.RichTextSpans, iter: 2000, threads: 1);

    [Fact]
    public void Text_tables_read_as_the_document_model_reads_them() => ParserProperties.TextTables.Sample(ParserProperties.TextTable, iter: 500, threads: 1);

    [Fact]
    public void Any_stored_save_loads_into_a_playable_game_state() => ParserProperties.StoredSaves.Sample(ParserProperties.StoredSave, iter: 300, threads: 1);

    [Fact]
    public void Store_payloads_decode_or_are_refused_as_damaged() => ParserProperties.Payloads.Sample(ParserProperties.Payload, iter: 2000, threads: 1);
}
