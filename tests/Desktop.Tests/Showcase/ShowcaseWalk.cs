namespace Desktop.Tests.Showcase;

/// <summary>The walk through the door and the teleporter (<c>showcase-walk.txt</c>); SHOWCASE_WALK_OUT keeps its files.</summary>
public sealed class ShowcaseWalk() : ShowcaseRun("showcase-walk.txt", "SHOWCASE_WALK_OUT");
