using System.Collections;

namespace SnakeRunner.Engine;

/// <summary>
/// The handle of a running routine: a C# iterator the frame loop resumes once per frame, or when
/// the wait it yielded is over. Yielding another routine or an iterator waits for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Add(body);
    }

    /// <summary>The behaviour that started the routine; it stops with that behaviour's object.</summary>
    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    internal WaitKind Kind;
    internal float ResumeAt;
    internal object? Awaited;
    internal int LastStepFrame;
    private bool _advancing;

    /// <summary>Ends the routine now; it never resumes. Its iterators' finally blocks run.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Owner?.Routines?.Remove(this);
        Awaited = null;
        if (!_advancing)
            DisposeStack();
    }

    private void DisposeStack()
    {
        // An iterator cannot be disposed while it is executing, so a routine that stops itself is
        // cleaned up once its step returns.
        for (int i = _stack.Count - 1; i >= 0; i--)
            (_stack[i] as IDisposable)?.Dispose();
        _stack.Clear();
    }

    /// <summary>Runs the routine up to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(Runtime runtime)
    {
        LastStepFrame = runtime.Time.FrameCount;
        while (!IsDone)
        {
            IEnumerator top = _stack[^1];
            bool moved;
            _advancing = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _advancing = false;
                string where = Owner is { IsAttached: true } ? $"Routine on '{Owner.Name}' ({Owner.GetType().Name})" : "Routine";
                runtime.Log.Exception(e, where);
                Stop();
                return false;
            }
            _advancing = false;
            if (IsDone)
            {
                DisposeStack(); // the routine stopped itself, or its object went away, during the step
                return false;
            }
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    Owner?.Routines?.Remove(this);
                    return false;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.NextFrame;
                    return true;
                case WaitForSeconds w:
                    Kind = WaitKind.GameTime;
                    ResumeAt = runtime.Time.GameTime + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    Kind = WaitKind.RealTime;
                    ResumeAt = runtime.Time.UnscaledTime + w.Seconds;
                    return true;
                case WaitUntil w:
                    Kind = WaitKind.Until;
                    Awaited = w.Condition;
                    return true;
                case WaitWhile w:
                    Kind = WaitKind.While;
                    Awaited = w.Condition;
                    return true;
                case Routine other:
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    return true;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                default:
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the wait is over; a routine never resumes in the frame it last ran.</summary>
    internal bool IsReady(Runtime runtime)
    {
        if (LastStepFrame == runtime.Time.FrameCount)
            return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => runtime.Time.GameTime >= ResumeAt,
            WaitKind.RealTime => runtime.Time.UnscaledTime >= ResumeAt,
            WaitKind.Until => Check(runtime, (Func<bool>)Awaited!, expected: true),
            WaitKind.While => Check(runtime, (Func<bool>)Awaited!, expected: false),
            WaitKind.Routine => ((Routine)Awaited!).IsDone,
            _ => true,
        };
    }

    private bool Check(Runtime runtime, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            runtime.Log.Exception(e, Owner is { IsAttached: true } ? $"Routine condition on '{Owner.Name}'" : "Routine condition");
            Stop();
            return false;
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Until,
        While,
        Routine,
    }
}
