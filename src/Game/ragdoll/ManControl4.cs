/// <summary>An empty controller component kept for templates that carry it; it does nothing.</summary>
public sealed class ManControl4 : Component, IStart, IUpdate
{
    public void Start()
    {
    }

    public void Update()
    {
    }
}
