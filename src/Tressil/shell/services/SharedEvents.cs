using Engine;

namespace Tressil;

/// <summary>UI events with one argument, for scenes and code to wire with a value.</summary>
public class FloatEvent : EngineEvent<float> { }

public class StringEvent : EngineEvent<string> { }

public class StringListEvent : EngineEvent<List<string>> { }

public class TagButtonEvent : EngineEvent<TagButton> { }

public class Vector2Event : EngineEvent<Vector2> { }

public class ScreenWidthEvent : EngineEvent<ScreenLayoutManager.ScreenWidthLayout> { }
