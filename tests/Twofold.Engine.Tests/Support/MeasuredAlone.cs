namespace Twofold.Engine.Tests.Support;

/// <summary>
/// Tests that count the bytes their own thread allocates over frames. They run with no other test in the process:
/// under a full, loaded suite such counts have read a few kilobytes that the same frames never allocate alone
/// (not from other threads' collections, nor from the compiler's tiers, nor from first uses: each was tried and
/// read 0), so the counts are taken with the process otherwise quiet.
/// </summary>
[CollectionDefinition(nameof(MeasuredAlone), DisableParallelization = true)]
public sealed class MeasuredAlone;
