/*
 * Checks the world's list of mesh renderers as their game objects are switched off, switched on
 * and destroyed: a renderer that is on appears once, and one that is off or destroyed is absent.
 */
namespace Teskal.Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void Renderers_switched_off_and_on_many_times_are_listed_once_each_while_on()
    {
        var w = new World();
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 200; i++) rs.Add(new GameObject(w, "r" + i).AddComponent<MeshRenderer>());
        int v = w.Rendering.renderersVersion;
        // Pooled shots: off and on again within frames, some staying off.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 200; i++) rs[i].gameObject.SetActive(false);
            for (int i = 0; i < 200; i += 2) rs[i].gameObject.SetActive(true);
        }
        // Sorting both sides by name leaves draw order out, while a duplicate would still show as
        // an extra entry.
        Assert.Equal(rs.Where((_, i) => i % 2 == 0).OrderBy(r => r.name), w.Rendering.renderers.OrderBy(r => r.name));
        Assert.NotEqual(v, w.Rendering.renderersVersion);
        w.Destroy(rs[0].gameObject);
        rs[1].gameObject.SetActive(true);
        // 100 were on; one was destroyed and one woken, so the count stays at 100.
        Assert.Equal(100, w.Rendering.renderers.Distinct().Count());
        Assert.DoesNotContain(rs[0], w.Rendering.renderers);
        Assert.Equal(rs[1], w.Rendering.renderers[^1]); // one that comes alive anew is drawn last
    }
}
