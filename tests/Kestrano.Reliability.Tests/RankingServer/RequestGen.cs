/*
 * Builds random requests for the fuzz tests, starting from small generators of raw JSON fragments
 * and ending in For, which picks the parts an endpoint needs. Bodies are put together as text and
 * not through a serializer, so that invalid JSON can be produced as easily as valid. BodyFor joins
 * fragments with Object and passes the result through Mutate, which leaves 12 bodies in 20 as they
 * are; BodyBytesFor then swaps one in sixteen for random bytes. The numbers in each Frequency are
 * relative weights, not percentages.
 */
using System.Text;
using System.Text.Json;
using CsCheck;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// Generators of requests to every endpoint: well-formed ones with values at and past every edge, and mutants of
/// them (wrong types, unknown, repeated and missing fields, truncation, garbage, nesting, oversize).
/// </summary>
public static class RequestGen
{
    /// <summary>
    /// Returns the string as a JSON literal with its quotes and escapes, so the result can be
    /// pasted straight into a body.
    /// </summary>
    private static string Q(string s) => JsonSerializer.Serialize(s);

    /// <summary>
    /// Weights 4, 3, 2 and 1 add up to ten, so four names in ten come from the first list. The
    /// lists hold a name of 16 characters and one of 17, and the same accented letter in composed
    /// and decomposed form. NameJson reads this field during static initialisation, which runs from
    /// top to bottom, so this one has to stay above it.
    /// </summary>
    public static readonly Gen<string> Name = Gen.Frequency(
        (4, Gen.OneOf("Kiri", "こるべる", "Ｋｉｒｉ", "  ", "a b", "e\u0301", "\u00e9", "🐱🐱", "0123456789abcdef", "Robert'); DROP TABLE ranking_records;--")),
        (3, Gen.OneOf("", "0123456789abcdefg", "a\u0000b", "\u202egnp", "line\nbreak", "\u2028", "tab\t", new string('x', 300), "a" + new string('\u0301', 70))),
        (2, Gen.String[0, 24]),
        (1, Gen.Char['\u3040', '\u30ff'].Array[1, 20].Select(c => new string(c))))
        .Select(Q);

    /// <summary>Names as raw JSON, including escapes no string can hold (a lone surrogate).</summary>
    public static readonly Gen<string> NameJson = Gen.Frequency((9, Name), (1, Gen.OneOf("\"\\ud800\"", "\"\\udfff x\"", "\"\\u0000\"")));

    /// <summary>
    /// Raw JSON text, so a draw need not be a number or even valid JSON: "01" and "NaN" are not.
    /// 2147483648 is one past the largest int and -2147483649 one below the smallest, while 1E400
    /// is too large for a double.
    /// </summary>
    public static readonly Gen<string> Score = Gen.Frequency(
        (5, Gen.Int[0, 1000].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (4, Gen.OneOf("0", "1000", "1001", "-1", "2147483647", "2147483648", "-2147483649", "1.0", "1e3", "0.5", "-0", "01",
            "1E400", "\"5\"", "true", "null", "[]", "{}", "NaN")));

    public static readonly Gen<string> Limit = Gen.OneOf("0", "1", "5", "10000", "10001", "-1", "2147483648", "\"5\"", "1.5", "null", "[1]");

    /// <summary>
    /// Includes a sort field in the wrong letter case, an empty string and values that are not
    /// strings.
    /// </summary>
    public static readonly Gen<string> Order = Gen.OneOf("\"-Score\"", "\"Score\"", "\"-Name\"", "\"\"", "null", "5", "\"-score\"");

    /// <summary>A JSON object whose members each appear with a chance of weight in ten.</summary>
    private static Gen<string> Object(params (int Weight, Gen<string> Member)[] members)
    {
        // Starts from no members and wraps the generator once per member, so members keep the
        // order they were passed in. Each step makes a new array and leaves the earlier one
        // unchanged.
        var parts = Gen.Const(Array.Empty<string>());
        // A roll from 0 to 9 is below the weight in that many cases of ten: weight 6 keeps a
        // member 60% of the time. With weights 6 and 1, as for "count", both are dropped in 0.4 ×
        // 0.9 = 36% of draws, which gives "{}".
        foreach (var (weight, member) in members)
            parts = Gen.Select(parts, Gen.Int[0, 9], member, (sofar, roll, text) => roll < weight ? [.. sofar, text] : sofar);
        return parts.Select(p => "{" + string.Join(",", p) + "}");
    }

    /// <summary>
    /// Six filters in seven are a lone Name with a generated value; the rest have a wrong type, a
    /// field in the wrong case, an extra field or no field at all.
    /// </summary>
    private static Gen<string> Where => Gen.Frequency(
        (6, NameJson.Select(n => $"{{\"Name\":{n}}}")),
        (1, Gen.OneOf("{}", "null", "\"Kiri\"", "[]", "{\"name\":\"Kiri\"}", "{\"Score\":3}", "{\"Name\":\"a\",\"Score\":1}", "{\"Name\":null}", "{\"Name\":5}")));

    /// <summary>The body as bytes: mostly generated text, sometimes bytes that are not even UTF-8.</summary>
    public static Gen<byte[]> BodyBytesFor(string endpoint) =>
        Gen.Frequency((15, BodyFor(endpoint).Select(Encoding.UTF8.GetBytes)), (1, Gen.Byte.Array[0, 64]));

    /// <summary>
    /// Repeated fields come from listing a member twice: an insert has both Name members in 0.9 ×
    /// 0.1 = 9% of draws before mutation, and an update can carry Score twice in the same way.
    /// </summary>
    public static Gen<string> BodyFor(string endpoint) => endpoint switch
    {
        "count" => Mutate(Object((6, Where.Select(w => "\"where\":" + w)), (1, Gen.Const("\"limit\":3")))),
        "find" => Mutate(Object((5, Where.Select(w => "\"where\":" + w)), (6, Order.Select(o => "\"order\":" + o)), (6, Limit.Select(l => "\"limit\":" + l)), (1, Gen.Const("\"skip\":1")))),
        "insert" => Mutate(Object((9, NameJson.Select(n => "\"Name\":" + n)), (9, Score.Select(s => "\"Score\":" + s)), (1, Gen.Const("\"id\":\"0123\"")), (1, Gen.Const("\"Name\":\"Twice\"")), (1, Gen.Const("\"owner\":\"me\"")))),
        "update" => Mutate(Object((9, Score.Select(s => "\"Score\":" + s)), (1, Gen.Const("\"Name\":\"Other\"")), (1, Gen.Const("\"Score\":7")))),
        _ => Mutate(Gen.OneOf("{}", "{\"Name\":\"Kiri\",\"Score\":1}", "")),
    };

    /// <summary>Mostly the body as generated; sometimes broken in one of the ways a hostile or buggy client breaks it.</summary>
    private static Gen<string> Mutate(Gen<string> body) => Gen.Frequency(
        (12, body),
        (1, body.SelectMany(b => Gen.Int[0, Math.Max(0, b.Length - 1)].Select(n => b[..n]))),
        (1, body.Select(b => b + "}")),
        (1, body.Select(b => "[" + b + "]")),
        (1, Gen.Int[1, 2000].Select(depth => new string('[', depth) + new string(']', depth))),
        (1, Gen.Int[1, 200].Select(depth => string.Concat(Enumerable.Repeat("{\"where\":", depth)) + "{}" + new string('}', depth))),
        (1, body.Select(b => b.Length > 1 ? b[..^1] + "," + new string(' ', 4200) + "}" : b)),
        (1, Gen.Int[4090, 4200].Select(n => "{\"Name\":\"" + new string('n', n) + "\",\"Score\":1}")),
        (1, Gen.OneOf("", "null", "true", "0", "\"x\"", "{\"Name\":\"Kiri\",\"Score\":1,}", "{'Name':'Kiri'}", "{/*c*/}", "\uFEFF{}")));

    /// <summary>
    /// Goes into the path as it stands. The fixed entries hold percent escapes on purpose, while
    /// random strings are escaped here so that a slash or question mark in them cannot split the
    /// path.
    /// </summary>
    private static readonly Gen<string> ClassSegment = Gen.Frequency(
        (10, Gen.OneOf("HiScore_Easy", "HiScore_Normal", "HiScore_Hard", "HiScore_Extra")),
        (1, Gen.OneOf("HiScore_easy", "hiscore_Easy", "HiScore_Easy%20", "HiScore_Expert", "%2e%2e", "HiScore_Easy%2fobjects", "_", new string('C', 3000))),
        (1, Gen.String[1, 12].Select(Uri.EscapeDataString)));

    /// <summary>
    /// A target is either an index with no text or -1 with literal text. Three draws in four are an
    /// index.
    /// </summary>
    private static readonly Gen<FuzzTarget> Target = Gen.Frequency(
        (6, Gen.Int[0, 1_000_000].Select(i => new FuzzTarget(i, null))),
        (2, Gen.OneOf("00000000000000000000000000000000", "0123456789abcdef0123456789ABCDEF", "short", "..", "%00", new string('f', 64), new string('a', 65))
            .Select(s => new FuzzTarget(-1, s))));

    private static readonly Gen<string?> ContentType = Gen.Frequency(
        (12, Gen.Const<string?>("application/json")),
        (1, Gen.OneOf<string?>(null, "text/plain", "application/json; charset=latin1", "application/xml", "application/json-patch+json", "multipart/form-data")));

    /// <summary>
    /// Eight draws in nine are one of the two named callers; the remaining one is shared by the
    /// four other kinds.
    /// </summary>
    private static readonly Gen<FuzzAuth> Auth = Gen.Frequency(
        (5, Gen.Const(FuzzAuth.Alice)), (3, Gen.Const(FuzzAuth.Bob)),
        (1, Gen.OneOf(FuzzAuth.None, FuzzAuth.Garbage, FuzzAuth.WrongScheme, FuzzAuth.Twice)));

    /// <summary>
    /// Leaves out POST and PUT, the methods For gives to the class endpoints.
    /// </summary>
    private static readonly Gen<string> WrongMethod = Gen.OneOf("GET", "DELETE", "PATCH", "OPTIONS");

    private static readonly Gen<string?> OtherPath = Gen.OneOf<string?>(null, "/", "/v1", "/v1/classes", "/v2/classes/HiScore_Easy/count",
        "/v1/classes/HiScore_Easy/objects/", "/v1/classes/HiScore_Easy/objects/a/b", "/healthz/x", "/v1/classes/HiScore_Easy/count?x=%ZZ", "/v1//classes");

    /// <summary>
    /// Each arm fills only what its endpoint uses and passes default for a target it does not need.
    /// The last argument is a whole path that only health and the final arm set. An unknown
    /// endpoint name does not throw but lands in that final arm, so a misspelt name would quietly
    /// test wrong methods and paths.
    /// </summary>
    public static Gen<FuzzRequest> For(string endpoint) => endpoint switch
    {
        "count" or "find" or "insert" => Gen.Select(ClassSegment, ContentType, Auth, BodyBytesFor(endpoint),
            (c, t, a, b) => new FuzzRequest(endpoint, "POST", c, default, t, a, b, null)),
        "update" => Gen.Select(ClassSegment, Target, ContentType, Auth, BodyBytesFor(endpoint),
            (c, id, t, a, b) => new FuzzRequest(endpoint, "PUT", c, id, t, a, b, null)),
        "health" => Gen.Select(Gen.OneOf("GET", "POST", "PUT"), Auth, Gen.OneOf("", "{}", "x").Select(Encoding.UTF8.GetBytes),
            (m, a, b) => new FuzzRequest(endpoint, m, "", default, m == "GET" ? null : "application/json", a, b, "/healthz")),
        _ => Gen.Select(WrongMethod, OtherPath, ClassSegment, Auth, BodyBytesFor("other"),
            (m, p, c, a, b) => new FuzzRequest(endpoint, m, c, default, "application/json", a, b, p)),
    };
}
