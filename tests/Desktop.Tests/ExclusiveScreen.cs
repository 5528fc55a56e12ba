namespace Desktop.Tests;

/// <summary>
/// Tests that need the screen or the sound to themselves (real key presses go to whichever window has the focus;
/// recorded sound timing suffers from busy neighbours) run alone, after the others.
/// </summary>
[CollectionDefinition(nameof(ExclusiveScreen), DisableParallelization = true)]
public sealed class ExclusiveScreen;
