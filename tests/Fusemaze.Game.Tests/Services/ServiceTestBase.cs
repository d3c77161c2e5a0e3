using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Tests.Services;

/// <summary>
/// A fresh application start with the shared log captured, undone afterwards. These tests swap the
/// class-wide services and read the log, so they belong to the "GameStatics" collection.
/// </summary>
public abstract class ServiceTestBase : IDisposable
{
    protected ServiceTestBase()
    {
        AppStart.ResetAll();
        Log.ClearCaptured();
        Log.Capture = true;
    }

    public virtual void Dispose()
    {
        Log.Capture = false;
        Log.ClearCaptured();
        AppStart.ResetAll();
        GC.SuppressFinalize(this);
    }
}
