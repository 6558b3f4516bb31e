// The faults made here are Linux's: SIGKILL, mounts, /dev/full and Unix permission bits.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
