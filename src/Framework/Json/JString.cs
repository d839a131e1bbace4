using System.Globalization;

namespace Crusher.Framework.Json;

/// <summary>A text. Only the Opt forms read it as a bool or a number; the As and Get forms never do.</summary>
public sealed class JString : JValue
{
    public readonly string value;

    public JString(string value) : base(JType.String)
    {
        this.value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override object Value => value;

    /// <summary>The raw text, without quotes.</summary>
    public override string ToString() => value;

    public override string AsString() => value;
    public override string GetString() => value;
    public override string OptString(string? def) => value;

    public override bool OptBool(bool def) => bool.TryParse(value, out var b) ? b : def;

    public override int OptInt(int def) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : def;

    public override long OptLong(long def) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : def;

    public override float OptFloat(float def) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : def;

    public override double OptDouble(double def) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : def;

    public override void Write(JsonWriter writer) => writer.Write(value);

    public override bool Equals(JToken? other) => other is JString s && string.Equals(s.value, value, StringComparison.Ordinal);
    public override int GetHashCode() => value.GetHashCode();
}
