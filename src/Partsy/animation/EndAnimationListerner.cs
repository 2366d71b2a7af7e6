using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>Relays named events fired by the object's animation clips to callbacks registered in code.</summary>
public sealed class EndAnimationListerner : Behaviour
{
    public enum eventsType
    {
        oneShot = 0,
        always = 1,
    }

    public readonly record struct animationListerner(string nameState, eventsType eventsType, Action<GameObject> callback);

    public List<animationListerner>? list;

    public void addEvent(animationListerner val) => (list ??= new List<animationListerner>()).Add(val);

    /// <summary>Fires every entry of that name (entries added meanwhile included), then drops the one-shot ones.</summary>
    public void stateAnimation(string nameState)
    {
        if (list is null)
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].nameState == nameState)
            {
                list[i].callback(GameObject);
            }
        }
        list.RemoveAll(e => e.eventsType == eventsType.oneShot && e.nameState == nameState);
    }
}
