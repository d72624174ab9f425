using Xunit.Sdk;
using Xunit.v3;

// The engine and the preferences store are process-wide, so tests run one at a time.
[assembly: Parallelization(Mode = ParallelMode.None)]
