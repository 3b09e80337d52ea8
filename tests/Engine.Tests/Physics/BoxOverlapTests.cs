/*
 * Compares BoxOverlap, the box-box overlap test, with Jitter's general NarrowPhase.Overlap on 4000
 * random pairs. Each round pairs a plain box with one offset and turned inside its body, then puts
 * the same poses to both tests. They may disagree only where a 1% change of size flips the box-box
 * answer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

public class BoxOverlapTests
{
    [Fact]
    public void The_box_box_test_agrees_with_the_general_convex_test_on_random_boxes()
    {
        // The fixed seed draws the same boxes on each run, so the case number in a failure message
        // can be reproduced.
        var rng = new Random(1234);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        int overlapping = 0, separate = 0, borderline = 0;
        for (int n = 0; n < 4000; n++)
        {
            var sizeA = new Vector3(R(0.2f, 4), R(0.2f, 4), R(0.2f, 4));
            var sizeB = new Vector3(R(0.2f, 4), R(0.2f, 4), R(0.2f, 4));
            var poseA = (pos: new Vector3(R(-3, 3), R(-3, 3), R(-3, 3)), ori: Q());
            var bodyB = (pos: new Vector3(R(-3, 3), R(-3, 3), R(-3, 3)), ori: Q());
            var local = (pos: new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), ori: Q());

            // Scales both sizes but keeps the poses and the local offset, so growing can only
            // bring the boxes into contact and shrinking can only part them. Differing answers at
            // 1.01 and 0.99 therefore mean that the surfaces nearly touch.
            bool Sat(float grow)
            {
                var a = new BoxShape(sizeA * grow);
                var b = new TransformedShape(new BoxShape(sizeB * grow), local.pos, JMatrix.CreateFromQuaternion(local.ori));
                Assert.True(BoxOverlap.TryGetBox(a, poseA.ori, poseA.pos, out var ca, out var ha, out var ra));
                Assert.True(BoxOverlap.TryGetBox(b, bodyB.ori, bodyB.pos, out var cb, out var hb, out var rb));
                return BoxOverlap.Overlap(ca, ha, ra, cb, hb, rb);
            }
            var shapeA = new BoxShape(sizeA);
            var shapeB = new TransformedShape(new BoxShape(sizeB), local.pos, JMatrix.CreateFromQuaternion(local.ori));
            JQuaternion qa = poseA.ori, qb = bodyB.ori;
            JVector pa = poseA.pos, pb = bodyB.pos;
            bool general = NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
            bool sat = Sat(1f);
            if (sat != general)
            {
                // Only boxes that nearly touch may come out differently.
                Assert.True(Sat(1.01f) != Sat(0.99f), $"case {n}: box-box {sat}, convex {general}");
                borderline++;
            }
            if (general) overlapping++; else separate++;
        }
        // Agreement would prove little if nearly all pairs gave the same answer, so both outcomes
        // must be common.
        Assert.True(overlapping > 500 && separate > 500, $"{overlapping} overlapping, {separate} apart");
        Assert.True(borderline < 20, $"{borderline} borderline cases");
    }
}
