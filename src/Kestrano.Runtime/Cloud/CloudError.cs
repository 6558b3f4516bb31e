namespace Kestrano.Runtime;

/// <summary>Why a cloud-store operation failed, in words fit for a log line (never a secret), and of what kind.</summary>
public sealed record CloudError(string Message, CloudErrorKind Kind = CloudErrorKind.Failed);
