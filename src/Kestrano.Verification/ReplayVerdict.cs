namespace Kestrano.Verification;

/// <summary>What the verification of a replay found: the score proven, or refused with the reason (plain English).</summary>
public sealed record ReplayVerdict(bool Accepted, string Reason)
{
    public static readonly ReplayVerdict Verified = new(true, "");

    public static ReplayVerdict Refused(string reason) => new(false, reason);
}
