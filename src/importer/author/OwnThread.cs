namespace Quorlin.Importer;

/// <summary>Runs work on a thread of its own and waits for it.</summary>
/// <remarks>An import binds a game run, and its synchronisation context, to its thread; the caller's thread must keep its own.</remarks>
public static class OwnThread
{
    public static T Run<T>(Func<T> work, int maxStackSize = 0)
    {
        T result = default!;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failed = e;
            }
        }, maxStackSize);
        worker.Start();
        worker.Join();
        if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        return result;
    }
}
