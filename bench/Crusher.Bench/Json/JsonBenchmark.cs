using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Crusher.Framework.Json;

namespace Crusher.Bench.Json;

/// <summary>
/// Parsing and writing a 100 KB balance-table text with our token model, against the platform's
/// JsonDocument on the same text (the baseline of each category, so the ratio shows in one run).
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class JsonBenchmark
{
    private string _text = null!;
    private JToken _tokens = null!;
    private JsonDocument _document = null!;
    private readonly ArrayBufferWriter<byte> _buffer = new(256 * 1024);

    [GlobalSetup]
    public void Setup()
    {
        _text = BalanceTableText.Create(100 * 1024);
        _tokens = JToken.Parse(_text)!;
        _document = JsonDocument.Parse(_text);
    }

    [GlobalCleanup]
    public void Cleanup() => _document.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonValueKind ParseJsonDocument()
    {
        using var document = JsonDocument.Parse(_text);
        return document.RootElement.ValueKind;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public JToken? ParseTokens() => JToken.Parse(_text);

    // The same tokens with every text sent through the library reader, as texts beyond plain JSON are.
    [Benchmark, BenchmarkCategory("Parse")]
    public JToken? ParseTokensWithLibraryReader() => JsonParser.Parse(_text, plainFirst: false);

    // The library reader alone, building nothing: the floor under ParseTokensWithLibraryReader.
    [Benchmark, BenchmarkCategory("Parse")]
    public int ReadWithLibraryReader()
    {
        var reader = new LitJson.JsonReader(_text);
        var tokens = 0;
        while (reader.Read()) tokens++;
        return tokens;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string WriteJsonDocument()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer)) _document.WriteTo(writer);
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    [Benchmark, BenchmarkCategory("Write")]
    public string WriteTokens() => _tokens.ToString();
}
