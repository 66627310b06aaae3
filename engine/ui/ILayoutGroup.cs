namespace Aftermath.Engine;

/// <summary>A controller that places its children; a layout is rebuilt from its topmost group.</summary>
public interface ILayoutGroup : ILayoutController;
