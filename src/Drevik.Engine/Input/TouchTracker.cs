/*
 * Works out movement and phase by comparing each frame's contacts with the touches of the frame
 * before, matched by id. Update sets the surviving touches aside, then refills the same list. A
 * caller holding on to Touches therefore sees its contents change at the next Update.
 */
using System.Numerics;

namespace Drevik.Engine.Input;

/// <summary>Turns the contacts that are down each frame into touches with phases.</summary>
internal sealed class TouchTracker
{
    private readonly List<Touch> m_touches = [];
    private readonly List<Touch> m_previous = [];

    public IReadOnlyList<Touch> Touches => m_touches;

    public void Update(List<(int Id, Vector2 Position)> contacts)
    {
        m_previous.Clear();
        foreach (Touch touch in m_touches)
        {
            // An ended touch is reported for one Update only; if its id comes back in the next, it
            // begins anew.
            if (touch.Phase != TouchPhase.Ended)
                m_previous.Add(touch);
        }
        m_touches.Clear();

        foreach ((int id, Vector2 position) in contacts)
        {
            if (IndexOf(m_touches, id) >= 0)
                continue; // one contact per id
            int before = IndexOf(m_previous, id);
            if (before < 0)
            {
                m_touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
                continue;
            }
            Vector2 delta = position - m_previous[before].Position;
            m_touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        // What was down before but has no contact now ends where it was last seen.
        foreach (Touch old in m_previous)
        {
            if (IndexOf(m_touches, old.Id) < 0)
                m_touches.Add(old with { Delta = Vector2.Zero, Phase = TouchPhase.Ended });
        }
    }

    private static int IndexOf(List<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
                return i;
        }
        return -1;
    }
}
