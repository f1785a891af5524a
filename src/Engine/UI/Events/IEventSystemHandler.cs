namespace Kitchenette.Engine;

/// <summary>Marks an interface whose behaviours receive events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler;
