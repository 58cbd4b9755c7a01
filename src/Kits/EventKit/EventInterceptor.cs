namespace Orvane.Kit.EventKit;

/// <summary>Adds fields to every event before it is built. Main thread only.</summary>
public interface EventInterceptor
{
    /// <summary>Puts this interceptor's fields on <paramref name="builder"/>.</summary>
    void Intercept(Event.Builder builder);
}
