using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Framework.Tools.Data;

/// <summary>
/// Enumerations as their numbers, as the serializer writes them, but reading back only a number that one of the
/// members (or, for flags, a combination of them) stands for: a stray number would reach code that has no case for it.
/// </summary>
internal sealed class DefinedEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly bool Flags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
        private static readonly long All = Enum.GetValues<T>().Aggregate(0L, (all, v) => all | System.Convert.ToInt64(v, CultureInfo.InvariantCulture));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long n))
                throw new JsonException($"expected the number of one of {string.Join(", ", Enum.GetNames<T>())}");
            var value = (T)Enum.ToObject(typeof(T), n);
            if (!Enum.IsDefined(value) && !(Flags && (n & ~All) == 0))
                throw new JsonException($"{n} is none of {string.Join(", ", Enum.GetNames<T>())}");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }
}
