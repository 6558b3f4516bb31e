/*
 * Asks for a record count; a null Where or Name counts the whole class.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record CountRequest([property: JsonPropertyName("where")] WhereClause? Where = null);
