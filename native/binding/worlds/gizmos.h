// The gallery's editor gizmos and debug drawing: one gizmo of every type the render
// callbacks know (with their colours, sizes, rings, texts and lines) in a row in
// front of the camera, bounds around two of the gallery's primitives, and a spinning
// star and a grid of debug lines drawn every frame.
#pragma once

namespace standin {
namespace worlds {

// Follows the running world: builds the gizmos in the gallery's first frame, updates
// them and draws the debug lines every frame it runs, deletes them when the gallery goes.
void runGizmoFrame();

}  // namespace worlds
}  // namespace standin
