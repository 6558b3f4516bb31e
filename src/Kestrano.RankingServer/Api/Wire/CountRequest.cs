/*
 * Carries a count's optional filter; a body without "where" leaves it null.
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record CountRequest([property: JsonPropertyName("where")] WhereClause? Where = null);
