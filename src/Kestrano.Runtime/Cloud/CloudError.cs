namespace Kestrano.Runtime;

/// <summary>Why a cloud-store operation failed, in words fit for a log line (never a secret).</summary>
public sealed record CloudError(string Message);
