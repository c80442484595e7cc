// Brushes, generation and picking. Brush strength at a voxel is 1 inside the
// inner radius and falls linearly to 0 at the outer radius for spheres; cubes
// and cylinders reach the outer radius across and the inner radius (the
// brush height) up and down, at full strength.
#include <algorithm>
#include <cmath>
#include <cstring>

#include "voxel.h"

namespace tessarel {

namespace {

struct Brush {
    float centre[3];
    float inner, outer;
    int shape;  // 0 sphere, 1 cube, 2 cylinder
};

float strengthAt(const Brush& brush, int32_t x, int32_t y, int32_t z) {
    const float dx = x - brush.centre[0], dy = y - brush.centre[1], dz = z - brush.centre[2];
    const float halfHeight = brush.inner > 0 ? brush.inner : brush.outer;
    switch (brush.shape) {
        case 1: return std::fabs(dx) <= brush.outer && std::fabs(dz) <= brush.outer && std::fabs(dy) <= halfHeight ? 1.0f : 0.0f;
        case 2: return dx * dx + dz * dz <= brush.outer * brush.outer && std::fabs(dy) <= halfHeight ? 1.0f : 0.0f;
        default: {
            const float distance = std::sqrt(dx * dx + dy * dy + dz * dz);
            const float full = std::clamp(brush.inner, 0.0f, brush.outer);
            if (distance <= full) return 1.0f;
            if (distance >= brush.outer) return 0.0f;
            return 1.0f - (distance - full) / (brush.outer - full);
        }
    }
}

// Visits every voxel of the brush's box inside the volume with its strength,
// then marks the box changed once.
template <typename Visit>
void forEachInBrush(Volume& volume, const Brush& brush, Visit visit) {
    const float reachY = brush.shape == 0 ? brush.outer : std::max(brush.inner > 0 ? brush.inner : brush.outer, 0.0f);
    const float reach[3] = {brush.outer, reachY, brush.outer};
    int32_t lo[3], hi[3];
    for (int a = 0; a < 3; a++) {
        lo[a] = std::max(volume.region.lower[a], int32_t(std::floor(brush.centre[a] - reach[a])));
        hi[a] = std::min(volume.region.upper[a], int32_t(std::ceil(brush.centre[a] + reach[a])));
        if (lo[a] > hi[a]) return;
    }
    for (int32_t z = lo[2]; z <= hi[2]; z++)
        for (int32_t y = lo[1]; y <= hi[1]; y++)
            for (int32_t x = lo[0]; x <= hi[0]; x++) {
                const float strength = strengthAt(brush, x, y, z);
                if (strength > 0) visit(x, y, z, strength);
            }
    volume.markChanged(lo, hi);
}

// Hands `edit` each brush voxel's eight weights to change in place, then writes them back.
template <typename Edit>
void editWeights(Volume& volume, const Brush& brush, Edit edit) {
    forEachInBrush(volume, brush, [&](int32_t x, int32_t y, int32_t z, float strength) {
        uint8_t w[8];
        std::memcpy(w, volume.at(x, y, z), 8);
        edit(w, y, strength);
        volume.write(x, y, z, w, false);
    });
}

uint8_t toByte(float value) { return uint8_t(std::lround(std::clamp(value, 0.0f, 255.0f))); }

// Adds `amount` (0…255 units) of one material, making room by scaling the
// others down so the weights never sum above 255.
void addMaterial(uint8_t w[8], uint32_t material, float amount) {
    float weights[8];
    for (int i = 0; i < 8; i++) weights[i] = w[i];
    weights[material] = std::min(255.0f, weights[material] + amount);
    float others = 0;
    for (int i = 0; i < 8; i++)
        if (uint32_t(i) != material) others += weights[i];
    const float room = 255.0f - weights[material];
    if (others > room && others > 0)
        for (int i = 0; i < 8; i++)
            if (uint32_t(i) != material) weights[i] *= room / others;
    for (int i = 0; i < 8; i++) w[i] = toByte(weights[i]);
}

void removeMaterial(uint8_t w[8], float amount) {
    int sum = 0;
    for (int i = 0; i < 8; i++) sum += w[i];
    if (sum == 0) return;
    const float keep = std::max(0.0f, float(sum) - amount) / float(sum);
    for (int i = 0; i < 8; i++) w[i] = toByte(w[i] * keep);
}

uint32_t dominant(const uint8_t w[8]) {
    uint32_t best = 0;
    for (uint32_t i = 1; i < 8; i++)
        if (w[i] > w[best]) best = i;
    return best;
}

}  // namespace

// Every brush: amount is the strength per stamp, 1 being a full voxel.
void sculpt(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, shape};
    editWeights(volume, brush, [&](uint8_t w[8], int32_t, float strength) {
        if (amount >= 0)
            addMaterial(w, dominant(w), amount * strength * 255.0f);
        else
            removeMaterial(w, -amount * strength * 255.0f);
    });
}

void addOrSubtract(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, shape};
    editWeights(volume, brush, [&](uint8_t w[8], int32_t, float strength) {
        if (amount >= 0)
            addMaterial(w, material, amount * strength * 255.0f);
        else
            removeMaterial(w, -amount * strength * 255.0f);
    });
}

// Grow moves each voxel towards its densest neighbour, erode towards its
// emptiest, both read from the voxels as they were before the stamp.
void growOrErode(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, shape};
    std::vector<int> targets;
    std::vector<int32_t> where;
    forEachInBrush(volume, brush, [&](int32_t x, int32_t y, int32_t z, float strength) {
        int target = volume.density(x, y, z);
        static const int kSides[6][3] = {{1, 0, 0}, {-1, 0, 0}, {0, 1, 0}, {0, -1, 0}, {0, 0, 1}, {0, 0, -1}};
        for (const auto& side : kSides) {
            const int around = volume.density(x + side[0], y + side[1], z + side[2]);
            target = amount >= 0 ? std::max(target, around) : std::min(target, around);
        }
        const int current = volume.density(x, y, z);
        const float change = (target - current) * std::min(1.0f, std::fabs(amount) * strength);
        targets.push_back(int(std::lround(change)));
        where.insert(where.end(), {x, y, z});
    });
    for (size_t i = 0; i < targets.size(); i++) {
        const int32_t x = where[i * 3], y = where[i * 3 + 1], z = where[i * 3 + 2];
        uint8_t w[8];
        std::memcpy(w, volume.at(x, y, z), 8);
        if (targets[i] > 0) addMaterial(w, material, float(targets[i]));
        if (targets[i] < 0) removeMaterial(w, float(-targets[i]));
        volume.write(x, y, z, w, false);
    }
}

// Each weight moves towards the average of the voxel and its six neighbours.
void blurBox(Volume& volume, const int32_t lo[3], const int32_t hi[3], const Brush* brush, float amount) {
    std::vector<uint8_t> result;
    for (int32_t z = lo[2]; z <= hi[2]; z++)
        for (int32_t y = lo[1]; y <= hi[1]; y++)
            for (int32_t x = lo[0]; x <= hi[0]; x++) {
                const float strength = brush != nullptr ? strengthAt(*brush, x, y, z) * amount : amount;
                const uint8_t* own = volume.at(x, y, z);
                for (int i = 0; i < 8; i++) {
                    static const int kSides[6][3] = {{1, 0, 0}, {-1, 0, 0}, {0, 1, 0}, {0, -1, 0}, {0, 0, 1}, {0, 0, -1}};
                    float sum = own[i];
                    for (const auto& side : kSides) {
                        const int32_t sx = x + side[0], sy = y + side[1], sz = z + side[2];
                        sum += volume.region.contains(sx, sy, sz) ? volume.at(sx, sy, sz)[i] : own[i];
                    }
                    const float mix = std::clamp(strength, 0.0f, 1.0f);
                    result.push_back(toByte(own[i] + (sum / 7.0f - own[i]) * mix));
                }
            }
    size_t next = 0;
    for (int32_t z = lo[2]; z <= hi[2]; z++)
        for (int32_t y = lo[1]; y <= hi[1]; y++)
            for (int32_t x = lo[0]; x <= hi[0]; x++, next += 8) volume.write(x, y, z, &result[next], false);
    volume.markChanged(lo, hi);
}

void blur(Volume& volume, const float centre[3], float inner, float outer, float amount) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, 0};
    int32_t lo[3], hi[3];
    for (int a = 0; a < 3; a++) {
        lo[a] = std::max(volume.region.lower[a], int32_t(std::floor(centre[a] - outer)));
        hi[a] = std::min(volume.region.upper[a], int32_t(std::ceil(centre[a] + outer)));
        if (lo[a] > hi[a]) return;
    }
    blurBox(volume, lo, hi, &brush, std::fabs(amount));
}

void blurRegion(Volume& volume, const int32_t lower[3], const int32_t upper[3]) {
    int32_t lo[3], hi[3];
    for (int a = 0; a < 3; a++) {
        lo[a] = std::max(volume.region.lower[a], lower[a]);
        hi[a] = std::min(volume.region.upper[a], upper[a]);
        if (lo[a] > hi[a]) return;
    }
    blurBox(volume, lo, hi, nullptr, 1.0f);
}

// Paint keeps how much is there and moves its make-up towards one material.
void paint(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, shape};
    editWeights(volume, brush, [&](uint8_t w[8], int32_t, float strength) {
        int sum = 0;
        for (int i = 0; i < 8; i++) sum += w[i];
        const float mix = std::clamp(std::fabs(amount) * strength, 0.0f, 1.0f);
        for (uint32_t i = 0; i < 8; i++) w[i] = toByte(w[i] + ((i == material ? std::min(sum, 255) : 0) - w[i]) * mix);
    });
}

// Bulldoze levels the ground at the centre's height: solid below, empty above.
void bulldoze(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material) {
    const Brush brush{{centre[0], centre[1], centre[2]}, inner, outer, shape};
    editWeights(volume, brush, [&](uint8_t w[8], int32_t y, float strength) {
        const float change = std::clamp(std::fabs(amount) * strength, 0.0f, 1.0f) * 255.0f;
        if (float(y) <= centre[1])
            addMaterial(w, material, change);
        else
            removeMaterial(w, change);
    });
}

void generateFloor(Volume& volume, int32_t lowerHeight, uint32_t lowerMaterial, int32_t upperHeight, uint32_t upperMaterial) {
    const Box& r = volume.region;
    for (int32_t z = r.lower[2]; z <= r.upper[2]; z++)
        for (int32_t y = r.lower[1]; y <= r.upper[1]; y++)
            for (int32_t x = r.lower[0]; x <= r.upper[0]; x++) {
                uint8_t w[8] = {0, 0, 0, 0, 0, 0, 0, 0};
                if (y <= lowerHeight)
                    w[lowerMaterial] = 255;
                else if (y <= upperHeight)
                    w[upperMaterial] = 255;
                volume.write(x, y, z, w, false);
            }
    volume.markChanged(r.lower, r.upper);
}

void generateWater(Volume& volume, int32_t level) {
    const Box& r = volume.region;
    for (int32_t z = r.lower[2]; z <= r.upper[2]; z++)
        for (int32_t y = r.lower[1]; y <= r.upper[1]; y++)
            for (int32_t x = r.lower[0]; x <= r.upper[0]; x++) {
                const uint8_t amount = y <= level ? 255 : 0;
                volume.write(x, y, z, &amount, false);
            }
    volume.markChanged(r.lower, r.upper);
}

// Picking walks the ray through the voxels it crosses (3-D DDA over voxel
// centres at whole coordinates), no further than the direction's length.
bool pickVoxel(const Volume& volume, const float start[3], const float direction[3], bool lastEmpty, int32_t out[3]) {
    const float length = std::sqrt(direction[0] * direction[0] + direction[1] * direction[1] + direction[2] * direction[2]);
    if (length == 0) return false;
    int32_t cell[3], stepOf[3];
    float tMax[3], tDelta[3];
    for (int a = 0; a < 3; a++) {
        const float d = direction[a] / length;
        cell[a] = int32_t(std::floor(start[a] + 0.5f));
        stepOf[a] = d > 0 ? 1 : -1;
        const float boundary = cell[a] + (d > 0 ? 0.5f : -0.5f);
        tDelta[a] = d != 0 ? std::fabs(1.0f / d) : INFINITY;
        tMax[a] = d != 0 ? (boundary - start[a]) / d : INFINITY;
    }
    bool haveEmpty = false;
    int32_t empty[3] = {0, 0, 0};
    for (float t = 0; t <= length;) {
        if (volume.density(cell[0], cell[1], cell[2]) > 127) {
            if (lastEmpty && !haveEmpty) return false;
            std::copy(lastEmpty ? empty : cell, (lastEmpty ? empty : cell) + 3, out);
            return true;
        }
        std::copy(cell, cell + 3, empty);
        haveEmpty = true;
        const int axis = tMax[0] < tMax[1] ? (tMax[0] < tMax[2] ? 0 : 2) : (tMax[1] < tMax[2] ? 1 : 2);
        t = tMax[axis];
        tMax[axis] += tDelta[axis];
        cell[axis] += stepOf[axis];
    }
    return false;
}

namespace {

float trilinear(const Volume& volume, const float p[3]) {
    const int32_t x = int32_t(std::floor(p[0])), y = int32_t(std::floor(p[1])), z = int32_t(std::floor(p[2]));
    const float fx = p[0] - x, fy = p[1] - y, fz = p[2] - z;
    float value = 0;
    for (int c = 0; c < 8; c++) {
        const int dx = c & 1, dy = (c >> 1) & 1, dz = (c >> 2) & 1;
        const float weight = (dx ? fx : 1 - fx) * (dy ? fy : 1 - fy) * (dz ? fz : 1 - fz);
        value += weight * float(volume.density(x + dx, y + dy, z + dz));
    }
    return value;
}

}  // namespace

// The surface is where the smoothed density crosses 127.5: step along the ray
// a quarter voxel at a time, then halve the last step until it is tight.
bool pickSurface(const Volume& volume, const float start[3], const float direction[3], float out[3]) {
    const float length = std::sqrt(direction[0] * direction[0] + direction[1] * direction[1] + direction[2] * direction[2]);
    if (length == 0) return false;
    const auto pointAt = [&](float t, float p[3]) {
        for (int a = 0; a < 3; a++) p[a] = start[a] + direction[a] * (t / length);
    };
    float p[3];
    pointAt(0, p);
    if (trilinear(volume, p) > 127.5f) {
        std::copy(p, p + 3, out);
        return true;
    }
    for (float t = 0.25f, previous = 0; previous < length; previous = t, t += 0.25f) {
        t = std::min(t, length);
        pointAt(t, p);
        if (trilinear(volume, p) <= 127.5f) continue;
        float outside = previous, inside = t;
        for (int i = 0; i < 12; i++) {
            const float middle = (outside + inside) * 0.5f;
            pointAt(middle, p);
            (trilinear(volume, p) > 127.5f ? inside : outside) = middle;
        }
        pointAt(inside, out);
        return true;
    }
    return false;
}

// The point of a position: the nearest voxel's centre, a hit when that voxel is solid.
bool pickPoint(const Volume& volume, const float position[3], float out[3]) {
    int32_t cell[3];
    for (int a = 0; a < 3; a++) cell[a] = int32_t(std::floor(position[a] + 0.5f));
    if (volume.density(cell[0], cell[1], cell[2]) <= 127) return false;
    for (int a = 0; a < 3; a++) out[a] = float(cell[a]);
    return true;
}

}  // namespace tessarel
