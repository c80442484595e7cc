// The voxel database file: the magic "TSLVDB01", the volume kind (uint32),
// the inclusive region (six int32), then every voxel, x fastest, then y,
// then z, each of the kind's size. Little-endian, as the machines we run on.
#include <cstdio>
#include <cstring>

#include "voxel.h"

namespace tessarel {

namespace {

constexpr char kMagic[8] = {'T', 'S', 'L', 'V', 'D', 'B', '0', '1'};

struct Header {
    char magic[8];
    uint32_t kind;
    int32_t lower[3];
    int32_t upper[3];
};

int64_t voxelCount(const Box& box) { return box.extent(0) * box.extent(1) * box.extent(2); }

}  // namespace

bool saveDatabase(const Volume& volume, std::string& error) {
    const std::string temporary = volume.databasePath + ".partial";
    FILE* file = std::fopen(temporary.c_str(), "wb");
    if (file == nullptr) {
        error = "Cannot write the voxel database '" + volume.databasePath + "'";
        return false;
    }
    Header header{};
    std::memcpy(header.magic, kMagic, sizeof kMagic);
    header.kind = uint32_t(volume.kind);
    std::memcpy(header.lower, volume.region.lower, sizeof header.lower);
    std::memcpy(header.upper, volume.region.upper, sizeof header.upper);
    const size_t bytes = size_t(voxelCount(volume.region)) * volume.stride();
    const bool written = std::fwrite(&header, sizeof header, 1, file) == 1 && std::fwrite(volume.voxels, 1, bytes, file) == bytes;
    const bool closed = std::fclose(file) == 0;
    // Written beside the old file and moved over it, so a failed save leaves the old one whole.
    if (!written || !closed || std::rename(temporary.c_str(), volume.databasePath.c_str()) != 0) {
        std::remove(temporary.c_str());
        error = "Cannot write the voxel database '" + volume.databasePath + "'";
        return false;
    }
    return true;
}

std::unique_ptr<Volume> loadDatabase(const std::string& path, std::string& error) {
    FILE* file = std::fopen(path.c_str(), "rb");
    if (file == nullptr) {
        error = "Cannot open the voxel database '" + path + "'";
        return nullptr;
    }
    Header header{};
    auto volume = std::make_unique<Volume>();
    bool valid = std::fread(&header, sizeof header, 1, file) == 1 && std::memcmp(header.magic, kMagic, sizeof kMagic) == 0 &&
                 header.kind >= 1 && header.kind <= 3;
    if (valid) {
        volume->kind = Kind(header.kind);
        std::memcpy(volume->region.lower, header.lower, sizeof header.lower);
        std::memcpy(volume->region.upper, header.upper, sizeof header.upper);
        for (int a = 0; a < 3; a++) valid = valid && volume->region.extent(a) >= 1 && volume->region.extent(a) <= kMaxExtent;
        valid = valid && voxelCount(volume->region) <= kMaxVoxels;
    }
    if (valid) {
        volume->owned.resize(size_t(voxelCount(volume->region)) * volume->stride());
        valid = std::fread(volume->owned.data(), 1, volume->owned.size(), file) == volume->owned.size();
        volume->voxels = volume->owned.data();
    }
    std::fclose(file);
    if (!valid) {
        error = "The file '" + path + "' is not a voxel database or is cut short";
        return nullptr;
    }
    volume->databasePath = path;
    return volume;
}

}  // namespace tessarel
