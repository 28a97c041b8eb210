using Xunit;

// The window library keeps process-wide state (window, GL context, audio device) and is not safe to call
// from two threads at once: the window tests and the audio tests must never overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
